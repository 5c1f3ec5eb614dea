/*
 * Checks the JSON report that SaveReport.Build makes of a save folder, and the command that prints
 * it. The tests write files through SaveFileStore, then damage, delete or replace some of them,
 * build the report and parse it again. They pin down the order of files and members, exact
 * numbers, and how missing, damaged and previous copies are shown. Where the report must leave the
 * disk alone, folder snapshots from before and after are compared.
 */
using System.Text.Json;
using Kadrel.Game.Persistence;

namespace Kadrel.Game.Tests.Persistence;

public sealed class SaveReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with an empty
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Shows_every_record_with_its_member_names()
    {
        var store = new SaveFileStore(folder.Path);
        var stats = SampleSaves.Stats();
        store.SaveStatsData(stats.totalClicks, stats.mostClicksInASecond, stats.collectedCaseCounts, stats.collectedCases, stats.totalAim, stats.totalCompetitive, stats.totalStream, stats.totalWatchedBonus, stats.totalPractices, stats.totalMissions);
        store.SaveUpgradeData([3, 1, 4]);
        store.SaveAchievementData([0, 1], [1]);
        var missions = SampleSaves.Missions();
        store.SaveMissionData(missions.saveTime, missions.missionData, missions.missionsSeen);
        // Saved last but expected first below: the report has its own file order, whatever order
        // the files were written in.
        store.SaveScoreData(1.5, 2, 3, 4);

        using var report = JsonDocument.Parse(SaveReport.Build(folder.Path));
        var root = report.RootElement;

        Assert.Equal(["sc.vdx", "st.vdx", "up.vdx", "ac.vdx", "dm.vdx"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["totalSP", "totalCash", "lastSaveTime", "bonusLeftTime", "totalWatched"], Names(root.GetProperty("sc.vdx")));
        // The order is compared too. It differs from the arguments of SaveStatsData, where
        // mostClicksInASecond comes before collectedCaseCounts.
        Assert.Equal(
            ["totalClicks", "collectedCaseCounts", "mostClicksInASecond", "collectedCases", "totalAim", "totalCompetitive", "totalStream", "totalWatchedBonus", "totalPractices", "totalMissions"],
            Names(root.GetProperty("st.vdx")));
        // JSON member names are strings, so the integer keys appear quoted. Serializing the
        // element again drops any indentation, which lets the test compare compact text.
        Assert.Equal(
            """{"1":40,"3":7,"12":1,"20":0}""",
            JsonSerializer.Serialize(root.GetProperty("st.vdx").GetProperty("collectedCaseCounts")));
        Assert.Equal(13, root.GetProperty("st.vdx").GetProperty("mostClicksInASecond").GetInt32());
        Assert.Equal("[3,1,4]", JsonSerializer.Serialize(root.GetProperty("up.vdx")));
        Assert.Equal("""{"Unlocked":[0,1],"Rewarded":[1]}""", JsonSerializer.Serialize(root.GetProperty("ac.vdx")));
        var dm = root.GetProperty("dm.vdx");
        Assert.Equal(["saveTime", "missionData", "missionsSeen"], Names(dm));
        Assert.Equal("2026-12-23T00:00:00Z", dm.GetProperty("saveTime").GetString());
        Assert.True(dm.GetProperty("missionsSeen").GetBoolean());
        // The progress of 2500 is above the limit of 2000 and must be shown as stored, not cut to
        // the limit.
        Assert.Equal(
            """{"title":"Steady Fingers","type":"typeClick","imgName":"tap","limit":2000,"progress":2500,"reward":1800,"isRewarded":true}""",
            JsonSerializer.Serialize(dm.GetProperty("missionData")[0]));
        Assert.Equal(3, dm.GetProperty("missionData").GetArrayLength());
    }

    /// <summary>
    /// The rows sit at the edges of precision and range. 0.1 + 0.2 needs 17 digits to read back the
    /// same, and 16777217f is already rounded to 16777216, because a float holds 24 significant
    /// bits.
    /// </summary>
    [Theory]
    [InlineData(0.1 + 0.2, 0.1f)]
    [InlineData(double.MaxValue, float.MaxValue)]
    [InlineData(double.Epsilon, float.Epsilon)]
    [InlineData(-1234567.890625, 14399.5f)]
    [InlineData(1e21, 16777217f)]
    public void Numbers_read_back_to_the_same_double_or_float(double value, float bonus)
    {
        // Both balances are kept non-negative, so a negative number reaches the file through
        // lastSaveTime. With double.Epsilon the divisions round to zero, and lastSaveTime becomes
        // negative zero.
        new SaveFileStore(folder.Path).SaveScoreData(Math.Abs(value), Math.Abs(value) / 7, -value / 3, bonus);

        using var report = JsonDocument.Parse(SaveReport.Build(folder.Path));
        var score = report.RootElement.GetProperty("sc.vdx");

        // Bits are compared because 0.0 == -0.0 holds, so an ordinary comparison would miss a lost
        // sign.
        Assert.Equal(BitConverter.DoubleToInt64Bits(Math.Abs(value)), BitConverter.DoubleToInt64Bits(score.GetProperty("totalSP").GetDouble()));
        Assert.Equal(BitConverter.DoubleToInt64Bits(Math.Abs(value) / 7), BitConverter.DoubleToInt64Bits(score.GetProperty("totalCash").GetDouble()));
        Assert.Equal(BitConverter.DoubleToInt64Bits(-value / 3), BitConverter.DoubleToInt64Bits(score.GetProperty("lastSaveTime").GetDouble()));
        Assert.Equal(BitConverter.SingleToInt32Bits(bonus), BitConverter.SingleToInt32Bits(score.GetProperty("bonusLeftTime").GetSingle()));
    }

    [Fact]
    public void A_time_that_json_cannot_hold_is_shown_as_text_and_an_impossible_balance_as_damage()
    {
        // A bad balance turns the whole sc.vdx entry into a damage note, so the odd times need a
        // folder of their own to stay visible.
        using var other = new TempFolder();
        new SaveFileStore(folder.Path).SaveScoreData(0, 0, double.PositiveInfinity, float.NaN);
        new SaveFileStore(other.Path).SaveScoreData(double.NaN, 1, 0, 0);

        using var report = JsonDocument.Parse(SaveReport.Build(folder.Path));
        using var damaged = JsonDocument.Parse(SaveReport.Build(other.Path));

        var score = report.RootElement.GetProperty("sc.vdx");
        // JSON has no number for infinity or NaN, hence the strings.
        Assert.Equal("Infinity", score.GetProperty("lastSaveTime").GetString());
        Assert.Equal("NaN", score.GetProperty("bonusLeftTime").GetString());
        Assert.Contains("SP balance NaN", damaged.RootElement.GetProperty("sc.vdx").GetProperty("damaged").GetString());
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void When_the_game_would_load_the_previous_copy_that_copy_is_shown_and_named(string state)
    {
        var store = new SaveFileStore(folder.Path);
        store.SaveUpgradeData([1]);
        // The second save moves the first one to up.vdx.bak, so the previous copy holds [1] and
        // the current file [1, 2].
        store.SaveUpgradeData([1, 2]);
        if (state == "missing")
        {
            File.Delete(folder.File("up.vdx"));
        }
        else
        {
            File.WriteAllText(folder.File("up.vdx"), "not a save");
        }

        // Taken after the file was removed or spoiled, so a difference later can only come from
        // building the report.
        var before = folder.Snapshot();

        using var report = JsonDocument.Parse(SaveReport.Build(folder.Path));

        var up = report.RootElement.GetProperty("up.vdx");
        // A missing file has no damage to explain, so only the spoiled one gets the extra member,
        // and it comes first.
        Assert.Equal(state == "missing" ? ["loadedFrom", "record"] : ["damaged", "loadedFrom", "record"], Names(up));
        Assert.Equal("up.vdx.bak", up.GetProperty("loadedFrom").GetString());
        Assert.Equal("[1]", JsonSerializer.Serialize(up.GetProperty("record")));
        Assert.Equal(before, folder.Snapshot());
        // Asks the store itself, to show that report and game choose the same copy. It runs after
        // the folder comparison, so nothing the load does can affect that check.
        Assert.Equal([1], new SaveFileStore(folder.Path).LoadUpgradeData());
    }

    [Fact]
    public void A_pipe_in_the_folder_never_blocks_the_report()
    {
        SpecialFiles.MakeFifo(folder.File("sc.vdx"));
        // There is no st.vdx, so this pipe stands where the report would turn to the previous
        // copy; the other one replaces a main file.
        SpecialFiles.MakeFifo(folder.File("st.vdx.bak"));

        var text = SpecialFiles.WithinSeconds(10, () => SaveReport.Build(folder.Path));

        using var report = JsonDocument.Parse(text);
        Assert.Contains("pipe", report.RootElement.GetProperty("sc.vdx").GetProperty("damaged").GetString());
    }

    [Fact]
    public void Missing_files_are_null_damaged_ones_say_why_and_nothing_on_disk_changes()
    {
        new SaveFileStore(folder.Path).SaveUpgradeData([1]);
        File.WriteAllText(folder.File("sc.vdx"), "not a save");
        // A valid score file under the missions name: it can be read, but holds the wrong record,
        // so its message differs from the one for plain text.
        File.WriteAllBytes(folder.File("dm.vdx"), SaveCases.All["score"].EncodeOurs());
        var before = folder.Snapshot();

        var output = new StringWriter();
        var exitCode = SavesShowCommand.Run(folder.Path, output);

        using var report = JsonDocument.Parse(output.ToString());
        var root = report.RootElement;
        // Damaged files are described in the output and do not make the command fail.
        Assert.Equal(0, exitCode);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("st.vdx").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("ac.vdx").ValueKind);
        Assert.Equal("[1]", JsonSerializer.Serialize(root.GetProperty("up.vdx")));
        // No previous copy exists here, so loadedFrom and record are absent.
        Assert.Equal(["damaged"], Names(root.GetProperty("sc.vdx")));
        Assert.Contains("not a readable object graph", root.GetProperty("sc.vdx").GetProperty("damaged").GetString());
        Assert.Contains("not a SerializableMissionData", root.GetProperty("dm.vdx").GetProperty("damaged").GetString());
        Assert.Equal(before, folder.Snapshot());
    }

    [Fact]
    public void Shows_the_files_of_another_build()
    {
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "other-build");

        using var report = JsonDocument.Parse(SaveReport.Build(fixtures));

        foreach (var file in report.RootElement.EnumerateObject())
        {
            Assert.NotEqual(JsonValueKind.Null, file.Value.ValueKind);
            // TryGetProperty throws on anything but an object, and the upgrades entry is an array,
            // so the kind is tested first.
            Assert.False(file.Value.ValueKind == JsonValueKind.Object && file.Value.TryGetProperty("damaged", out _), file.Name + " is shown as damaged");
        }

        Assert.Equal("[3,1,4,1,5]", JsonSerializer.Serialize(report.RootElement.GetProperty("up.vdx")));
    }

    /// <summary>
    /// Keeps the order of the document, so comparisons with a list check order as well as presence.
    /// </summary>
    private static string[] Names(JsonElement element) => element.EnumerateObject().Select(p => p.Name).ToArray();
}
