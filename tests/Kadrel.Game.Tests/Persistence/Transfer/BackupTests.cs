/*
 * Checks the daily snapshots kept beside the save files and how damaged files are loaded from
 * them. A SavedFolder saves once in its constructor, and each test then moves its manual clock and
 * saves again with another SP value, so a loaded balance tells which save it came from. The first
 * save on a new local day leaves a snapshot that BackupShelf lists and finds by day label. The
 * recovery tests overwrite both a file and its .bak copy, because only then is a snapshot
 * consulted, and read the result through a new store.
 */
using Kadrel.Game.Persistence.Transfer;
using Kadrel.Game.Platform;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Persistence.Transfer;

public sealed class BackupTests
{
    [Fact]
    public void The_first_save_of_each_day_takes_its_snapshot_and_the_last_seven_days_are_kept()
    {
        using var folder = new SavedFolder(sp: 1);
        // The constructor has already saved day one with SP 1, so the loop starts at 2 and the SP
        // of each day's first save equals its number.
        var days = new List<DateOnly> { folder.Today };
        for (var day = 2; day <= 9; day++)
        {
            folder.Clock.Advance(TimeSpan.FromDays(1));
            folder.Save(day);
            days.Add(folder.Today);

            // Later saves of the same day leave its snapshot as it was.
            folder.Save(day + 0.5);
        }

        var shelf = new BackupShelf(folder.Path);
        var listed = shelf.List();

        // The shelf lists newest first, so the kept days are reversed before comparing. Of days 1
        // to 9, days 3 to 9 remain.
        Assert.Equal(days.TakeLast(BackupShelf.DaysKept).Reverse().Select(BackupShelf.DayLabel), listed.Select(e => e.Label));
        Assert.All(listed, e => Assert.Null(e.Problem));
        // Day nine was saved as 9 and then 9.5; finding 9 shows the second save did not replace
        // the snapshot. days[2] is day three, the oldest one kept.
        Assert.Equal(9, shelf.Find(BackupShelf.DayLabel(days[^1])).Score.totalSP);
        Assert.Equal(3, shelf.Find(BackupShelf.DayLabel(days[2])).Score.totalSP);
    }

    [Fact]
    public void A_clock_put_months_forward_and_back_again_keeps_the_week_before_and_restores_from_today_not_from_ahead()
    {
        using var folder = new SavedFolder(sp: 1);
        var week = new List<string> { BackupShelf.DayLabel(folder.Today) };
        for (var day = 2; day <= BackupShelf.DaysKept; day++)
        {
            folder.Clock.Advance(TimeSpan.FromDays(1));
            folder.Save(day);
            week.Add(BackupShelf.DayLabel(folder.Today));
        }

        // Taken before the jump, so the clock returns to the day right after the week and not to a
        // day that already has a snapshot.
        var back = folder.Clock.UtcNow.AddDays(1);
        folder.Clock.Advance(TimeSpan.FromDays(160));
        folder.Save(50);
        var ahead = BackupShelf.DayLabel(folder.Today);
        folder.Clock.UtcNow = back;
        folder.Save(60);
        var today = BackupShelf.DayLabel(folder.Today);

        // Ahead and today, and of the week before the newest that fit beside today.
        var shelf = new BackupShelf(folder.Path);
        // The snapshot dated ahead does not use up a place: today and the six newest days of the
        // week make seven, and the one ahead is an eighth. Only the first day of the week is
        // dropped.
        Assert.Equal([ahead, today, .. week.AsEnumerable().Reverse().Take(BackupShelf.DaysKept - 1)], shelf.List().Select(e => e.Label));
        Assert.Equal(50, shelf.Find(ahead).Score.totalSP);
        Assert.Equal(BackupShelf.DaysKept, shelf.Find(week[^1]).Score.totalSP);

        // With both copies of the score damaged, today's snapshot is the one loaded, not the one dated ahead.
        File.WriteAllBytes(folder.File("sc.vdx"), [1, 2, 3]);
        File.WriteAllBytes(folder.File("sc.vdx.bak"), [4, 5, 6]);
        using var log = new LogCapture();
        // The store gets the folder's clock so that both agree on which day is today. A result of
        // 50 would mean the snapshot dated ahead was used.
        Assert.Equal(60, new Kadrel.Game.Persistence.SaveFileStore(folder.Path, folder.Clock).LoadScoreData()?.totalSP);
        Assert.Single(log.Problems("loaded it from the backup of " + today));

        // The same for the settings; today's snapshot holds those the session ahead left (its first save comes before its settings).
        File.WriteAllText(folder.File("prefs.json"), "{");
        File.WriteAllText(folder.File("prefs.json.bak"), "[]");
        var prefs = new Kadrel.Engine.Storage.KeyValueStore(folder.File("prefs.json"), () => shelf.NewestGoodSettings(folder.Today));
        // The snapshot ahead holds 7, the music value left by the last day of the week, so 50 can
        // only come from today's.
        Assert.Equal(50, prefs.GetInt("music", -1));
    }

    /// <summary>
    /// Zip entries can hold dates from 1980 to 2107 only, so the two years lie on either side of
    /// that range.
    /// </summary>
    [Theory]
    [InlineData(1970)]
    [InlineData(2500)]
    public void A_snapshot_is_taken_under_a_clock_before_or_after_the_years_a_zip_can_date(int year)
    {
        var clock = new ManualClock(new DateTime(year, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        using var folder = new SavedFolder(sp: 1, clock);
        // The constructor's save already made a snapshot for the first day. A new day is needed
        // for the save of 2 to get one of its own.
        clock.Advance(TimeSpan.FromDays(1));
        folder.Save(2);

        var snapshot = new BackupShelf(folder.Path).Find(BackupShelf.DayLabel(folder.Today));
        Assert.Equal(2, snapshot.Score.totalSP);
        Assert.Equal(clock.UtcNow, snapshot.Created);
    }

    [Fact]
    public void A_damaged_file_whose_previous_copy_is_damaged_too_loads_from_the_newest_good_snapshot()
    {
        using var folder = new SavedFolder(sp: 1);
        folder.Clock.Advance(TimeSpan.FromDays(1));
        folder.Save(2);
        var goodDay = BackupShelf.DayLabel(folder.Today);

        // The newest snapshot is damaged itself and is passed over.
        folder.Clock.Advance(TimeSpan.FromDays(1));
        folder.Save(3);
        File.WriteAllBytes(Path.Combine(folder.Path, BackupShelf.FolderName, BackupShelf.DayLabel(folder.Today) + SaveArchive.Extension), [0x50, 0x4B, 1, 2]);
        File.WriteAllBytes(folder.File("sc.vdx"), [1, 2, 3]);
        File.WriteAllBytes(folder.File("sc.vdx.bak"), [4, 5, 6]);

        using var log = new LogCapture();
        var loaded = new Kadrel.Game.Persistence.SaveFileStore(folder.Path).LoadScoreData();

        // The three days hold 1, 2 and 3. Getting 2 shows that the damaged third day was skipped
        // and that the search stopped at the next newest.
        Assert.Equal(2, loaded?.totalSP);
        Assert.Single(log.Problems($"loaded it from the backup of {goodDay}"));
    }

    [Theory]
    [InlineData(true, "is damaged too")]
    [InlineData(false, "There is no previous copy")]
    public void Settings_damaged_with_no_good_previous_copy_load_from_the_newest_snapshot_that_holds_them(bool previousCopy, string said)
    {
        using var folder = new SavedFolder(sp: 1);
        folder.Clock.Advance(TimeSpan.FromDays(1));
        folder.Save(2);
        var day = BackupShelf.DayLabel(folder.Today);
        File.WriteAllText(folder.File("prefs.json"), "{\"music\": ");
        // Saving may leave a .bak file, so it is removed first. One case then runs with no
        // previous copy, the other with one that parses as JSON but is not an object.
        File.Delete(folder.File("prefs.json.bak"));
        if (previousCopy)
        {
            File.WriteAllText(folder.File("prefs.json.bak"), "[]");
        }

        using var log = new LogCapture();
        var prefs = new Kadrel.Engine.Storage.KeyValueStore(folder.File("prefs.json"), () => new BackupShelf(folder.Path).NewestGoodSettings(folder.Today));

        // The day's snapshot was taken at its first save, before that save's settings were written.
        Assert.Equal(1, prefs.GetInt("music", -1));
        var line = Assert.Single(log.Problems("using the settings from the backup of " + day));
        Assert.Contains(said, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_good_snapshot_a_file_damaged_twice_falls_back_to_the_defaults()
    {
        using var folder = new SavedFolder(sp: 1);
        // The constructor's save took a snapshot too, and it would otherwise supply the upgrades.
        Directory.Delete(Path.Combine(folder.Path, BackupShelf.FolderName), recursive: true);
        File.WriteAllBytes(folder.File("up.vdx"), [1, 2, 3]);
        File.WriteAllBytes(folder.File("up.vdx.bak"), [4, 5, 6]);

        Assert.Null(new Kadrel.Game.Persistence.SaveFileStore(folder.Path).LoadUpgradeData());
    }

    /// <summary>
    /// The labels climb out of the folder, name an absolute path, continue a valid date with a
    /// climb, add an extension to a date, or are empty. Each must be refused before it is used as a
    /// file name.
    /// </summary>
    [Theory]
    [InlineData("../sc.vdx")]
    [InlineData("/etc/passwd")]
    [InlineData("2026-12-20/../../x")]
    [InlineData("2026-12-20.kadrel")]
    [InlineData("")]
    public void A_restore_date_that_is_not_a_backup_name_names_no_path(string label)
    {
        using var folder = new SavedFolder(sp: 1);
        // Holds the bytes of every file, snapshots included, so the final comparison also notices
        // a file that was added or removed.
        var before = folder.Everything();

        var error = new StringWriter();
        var code = SavesCommands.Restore(folder.Path, label, folder.Clock.UtcNow, TextWriter.Null, error);

        Assert.Equal(1, code);
        Assert.Contains("nothing was changed", error.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, folder.Everything());
    }
}
