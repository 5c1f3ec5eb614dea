/*
 * Runs the save store against real files in a temporary folder and checks what loads, what stays
 * on disk and what is logged. A save is expected to keep the earlier contents as a .bak copy, and
 * a load to move an unusable file aside under a .damaged- name and fall back on that copy. Many
 * tests open a second store over the same folder, which stands for the next start of the game with
 * nothing remembered from the first.
 */
using System.Text.RegularExpressions;
using Kadrel.Game.Persistence;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Persistence;

public sealed class SaveFileStoreTests : IDisposable
{
    /// <summary>
    /// Pairs the save and the load of each file. The keys must also exist in SaveCases.All, where
    /// the round-trip test looks up the file name and the comparison.
    /// </summary>
    private static readonly Dictionary<string, (Action<SaveFileStore> Save, Func<SaveFileStore, object?> Load)> files = new()
    {
        ["score"] = (store =>
        {
            var d = SampleSaves.Score();
            store.SaveScoreData(d.totalSP, d.totalCash, d.lastSaveTime, d.bonusLeftTime);
        }, store => store.LoadScoreData()),
        ["stats"] = (store =>
        {
            var d = SampleSaves.Stats();
            store.SaveStatsData(d.totalClicks, d.mostClicksInASecond, d.collectedCaseCounts, d.collectedCases, d.totalAim, d.totalCompetitive, d.totalStream, d.totalWatchedBonus, d.totalPractices, d.totalMissions);
        }, store => store.LoadStatsData()),
        ["upgrades"] = (store => store.SaveUpgradeData(SampleSaves.Upgrades()), store => store.LoadUpgradeData()),
        ["achievements"] = (store =>
        {
            var d = SampleSaves.Achievements();
            store.SaveAchievementData(d.Unlocked, d.Rewarded);
        }, store => store.LoadAchievementData()),
        ["missions"] = (store =>
        {
            var d = SampleSaves.Missions();
            store.SaveMissionData(d.saveTime, d.missionData, d.missionsSeen);
        }, store => store.LoadMissionData()),
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// files or log lines.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    public static TheoryData<string> FileNames => new(files.Keys);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void A_first_start_loads_nothing_quietly_and_writes_nothing()
    {
        var store = new SaveFileStore(folder.Path);

        // With neither a file nor a previous copy, a load gives null, and that is normal enough to
        // log nothing.
        Assert.All(files.Values, file => Assert.Null(file.Load(store)));
        Assert.Empty(folder.Snapshot());
        Assert.Empty(log.Problems(""));
    }

    [Theory]
    [MemberData(nameof(FileNames))]
    public void Each_file_saves_and_loads_its_values(string name)
    {
        files[name].Save(new SaveFileStore(folder.Path));

        // A new store has to get the values from disk, not from anything the saving store kept.
        var loaded = files[name].Load(new SaveFileStore(folder.Path));

        SaveCases.All[name].AssertSameAsRecord(loaded);
        Assert.True(File.Exists(folder.File(SaveCases.All[name].FileName)));
    }

    [Fact]
    public void A_second_save_replaces_the_first_which_stays_as_the_previous_copy()
    {
        var store = new SaveFileStore(folder.Path);

        store.SaveScoreData(1, 10, 100, 0);
        store.SaveScoreData(2, 20, 200, 5);

        Assert.Equal(2, store.LoadScoreData()!.totalSP);
        // Read directly, since the store would prefer the newer sc.vdx.
        Assert.Equal(1, SaveFiles.Score.Read(folder.File("sc.vdx.bak")).Value!.totalSP);
        // Also shows that no .tmp file outlives a finished save.
        Assert.Equal(["sc.vdx", "sc.vdx.bak"], folder.Snapshot().Keys);
    }

    [Fact]
    public void The_map_is_saved_as_it_is_at_the_time_of_the_call()
    {
        var store = new SaveFileStore(folder.Path);
        var caseCounts = new Dictionary<int, int> { [1] = 1 };

        store.SaveStatsData(0, 0, caseCounts, 0, 0, 0, 0, 0, 0, 0);
        // If the store kept the caller's map and wrote it later, these changes would end up in the
        // file.
        caseCounts[1] = 99;
        caseCounts[2] = 2;

        Assert.Equal(new Dictionary<int, int> { [1] = 1 }, store.LoadStatsData()!.collectedCaseCounts);
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "garbage", "not a readable object graph" },
        { "truncated", "not a readable object graph" },
        { "another record", "not a SerializableScoreData" },
        { "oversized", "far larger than any save" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_intact_and_the_previous_copy_is_loaded(string damage, string reason)
    {
        var store = new SaveFileStore(folder.Path);
        store.SaveScoreData(1, 10, 100, 0);
        store.SaveScoreData(2, 20, 200, 5);
        // Made from the second save, so a load that returned 2 would have used the damaged file
        // and 1 can only come from the .bak.
        var bad = Damaged(damage, File.ReadAllBytes(folder.File("sc.vdx")));
        File.WriteAllBytes(folder.File("sc.vdx"), bad);

        var loaded = new SaveFileStore(folder.Path).LoadScoreData();

        Assert.Equal(1, loaded!.totalSP);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "sc.vdx.damaged-*"));
        // The suffix is a date and time such as 20260102T030405Z, with nothing after it.
        Assert.Matches(new Regex(@"sc\.vdx\.damaged-\d{8}T\d{6}Z$"), aside);
        Assert.Equal(bad, File.ReadAllBytes(aside));
        // Loading does not put the previous copy back under the main name; that name stays empty
        // until the next save.
        Assert.False(File.Exists(folder.File("sc.vdx")));
        // A single line has to carry the file, the reason, the new location and the fallback.
        var line = Assert.Single(log.Problems(folder.Path));
        Assert.Contains(folder.File("sc.vdx"), line);
        Assert.Contains(reason, line);
        Assert.Contains(aside, line);
        Assert.Contains("previous copy", line);
    }

    [Fact]
    public void With_no_good_copy_left_both_files_go_aside_and_the_owner_keeps_its_defaults()
    {
        File.WriteAllText(folder.File("st.vdx"), "broken");
        File.WriteAllText(folder.File("st.vdx.bak"), "broken too");

        Assert.Null(new SaveFileStore(folder.Path).LoadStatsData());

        Assert.Single(Directory.GetFiles(folder.Path, "st.vdx.damaged-*"));
        Assert.Single(Directory.GetFiles(folder.Path, "st.vdx.bak.damaged-*"));
        // One line for each file moved aside; the first already says that the defaults come last.
        Assert.Equal(2, log.Problems(folder.Path).Count);
        Assert.Contains("then the defaults", log.Problems(folder.Path)[0]);
    }

    [Fact]
    public void After_falling_back_the_next_saves_keep_a_good_previous_copy()
    {
        var store = new SaveFileStore(folder.Path);
        store.SaveUpgradeData([1]);
        store.SaveUpgradeData([1, 2]);
        File.WriteAllText(folder.File("up.vdx"), "broken");
        store = new SaveFileStore(folder.Path);
        Assert.Equal([1], store.LoadUpgradeData());

        // The load moved the broken up.vdx aside, so there is no current file to keep as the
        // previous copy. The good [1] in the .bak must survive this save.
        store.SaveUpgradeData([1, 3]);
        Assert.Equal([1], SaveFiles.Upgrades.Read(folder.File("up.vdx.bak")).Value);
        // Now [1, 3] is a good current file, so it takes the place of [1] as the previous copy.
        store.SaveUpgradeData([1, 3, 4]);

        Assert.Equal([1, 3, 4], new SaveFileStore(folder.Path).LoadUpgradeData());
        Assert.Equal([1, 3], SaveFiles.Upgrades.Read(folder.File("up.vdx.bak")).Value);
    }

    [Fact]
    public void A_missing_file_with_a_previous_copy_loads_that_copy()
    {
        // What is left when a damaged file was moved aside and the game stopped before saving.
        var store = new SaveFileStore(folder.Path);
        store.SaveAchievementData([1], []);
        store.SaveAchievementData([1, 2], [1]);
        File.Delete(folder.File("ac.vdx"));

        // The second save left [1] in the .bak, so that is what remains after the delete.
        Assert.Equal([1], new SaveFileStore(folder.Path).LoadAchievementData()!.Unlocked);
        Assert.Single(log.Problems(folder.File("ac.vdx")));
    }

    /// <summary>The states a save leaves when it stops after each of its steps.</summary>
    public static TheoryData<string> StoppedSaves => new() { "temp created", "temp half written", "temp written", "replaced" };

    [Theory]
    [MemberData(nameof(StoppedSaves))]
    public void A_save_stopped_at_any_step_leaves_the_old_or_the_new_contents(string step)
    {
        var store = new SaveFileStore(folder.Path);
        store.SaveScoreData(1, 0, 0, 0);
        store.SaveScoreData(2, 0, 0, 0);
        // Takes the bytes of the second save, then puts the first contents back, which gives the
        // state just before that save replaced the file.
        var next = File.ReadAllBytes(folder.File("sc.vdx"));
        File.Copy(folder.File("sc.vdx.bak"), folder.File("sc.vdx"), overwrite: true);
        // The three temp states leave sc.vdx at 1 beside an unfinished or unused .tmp; the last
        // one has the new bytes in place.
        switch (step)
        {
            case "temp created":
                File.WriteAllBytes(folder.File("sc.vdx.tmp"), []);
                break;
            case "temp half written":
                File.WriteAllBytes(folder.File("sc.vdx.tmp"), next[..(next.Length / 2)]);
                break;
            case "temp written":
                File.WriteAllBytes(folder.File("sc.vdx.tmp"), next);
                break;
            default:
                File.WriteAllBytes(folder.File("sc.vdx"), next);
                break;
        }

        var loaded = new SaveFileStore(folder.Path).LoadScoreData()!.totalSP;
        // The next save has to get past a leftover .tmp, and the check below expects it to be
        // gone.
        new SaveFileStore(folder.Path).SaveScoreData(3, 0, 0, 0);

        // A .tmp is never loaded, even when complete, so only the replaced file gives 2.
        Assert.Equal(step == "replaced" ? 2 : 1, loaded);
        Assert.Equal(3, new SaveFileStore(folder.Path).LoadScoreData()!.totalSP);
        Assert.False(File.Exists(folder.File("sc.vdx.tmp")));
        // A stopped save is no damage, so it leaves nothing in the log.
        Assert.Empty(log.Problems(folder.Path));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_not_saved_over_that_session()
    {
        var store = new SaveFileStore(folder.Path);
        store.SaveScoreData(7, 0, 0, 0);
        var before = File.ReadAllBytes(folder.File("sc.vdx"));
        store = new SaveFileStore(folder.Path);

        // Holding the file with no sharing makes the read fail although its bytes are good, so it
        // must not be treated as damaged.
        using (new FileStream(folder.File("sc.vdx"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Null(store.LoadScoreData());
        }

        // Has to be the same store, because it is the one that remembers the failed read. Writing
        // these zeros would destroy a good save.
        store.SaveScoreData(0, 0, 0, 0);

        Assert.Equal(before, File.ReadAllBytes(folder.File("sc.vdx")));
        Assert.Contains("will not be saved over", Assert.Single(log.Problems(folder.Path)));
    }

    [Fact]
    public void A_save_the_disk_refuses_is_one_line_and_no_exception()
    {
        // A folder cannot be created beneath a regular file, so the save fails without any change
        // of permissions.
        File.WriteAllText(folder.File("blocker"), "a file where the data folder should be");
        var store = new SaveFileStore(Path.Combine(folder.File("blocker"), "saves"));

        store.SaveScoreData(8, 0, 0, 0);

        Assert.Contains("Could not save", Assert.Single(log.Problems(folder.Path)));
    }

    /// <summary>Things left at a save file's names by accident or on purpose; none may block or stop a save.</summary>
    public static TheoryData<string, string> Obstacles => new()
    {
        { "sc.vdx", "pipe" },
        { "sc.vdx", "folder" },
        { "sc.vdx.bak", "pipe" },
        { "sc.vdx.bak", "folder" },
        { "sc.vdx.tmp", "pipe" },
        { "sc.vdx.tmp", "folder" },
        { "sc.vdx.tmp", "link" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Nothing_at_a_save_files_names_blocks_the_game_or_stops_its_saves(string name, string obstacle)
    {
        var store = new SaveFileStore(folder.Path);
        store.SaveScoreData(1, 0, 0, 0);
        // Two saves leave 2 in sc.vdx and 1 in the .bak, so the loaded value tells which file was
        // used.
        store.SaveScoreData(2, 0, 0, 0);
        var outside = folder.File("outside.txt");
        File.WriteAllText(outside, "not the game's");
        var at = folder.File(name);
        // Does nothing for the .tmp name, where a finished save leaves no file.
        File.Delete(at);
        switch (obstacle)
        {
            case "pipe":
                SpecialFiles.MakeFifo(at);
                break;
            case "folder":
                // The inner folder makes this one non-empty, so its contents can be checked after
                // the move.
                Directory.CreateDirectory(Path.Combine(at, "inside"));
                break;
            default:
                // A save that wrote through the link would overwrite outside.txt.
                File.CreateSymbolicLink(at, outside);
                break;
        }

        // Opening a pipe that nobody writes to can wait forever; the time limit turns that into a
        // failed test.
        var loaded = SpecialFiles.WithinSeconds(10, () =>
        {
            var fresh = new SaveFileStore(folder.Path);
            var sp = fresh.LoadScoreData()?.totalSP;
            fresh.SaveScoreData(3, 0, 0, 0);
            return sp;
        });

        // Only an obstacle at sc.vdx itself forces the fallback to 1.
        Assert.Equal(name == "sc.vdx" ? 1 : 2, loaded);
        Assert.Equal(3, new SaveFileStore(folder.Path).LoadScoreData()!.totalSP);
        Assert.Equal("not the game's", File.ReadAllText(outside));
        // A folder may hold someone's files, so it is moved aside whole, whichever of the names it
        // occupied.
        if (obstacle == "folder")
        {
            Assert.True(Directory.Exists(Path.Combine(Assert.Single(Directory.GetDirectories(folder.Path, name + ".damaged-*")), "inside")));
        }
    }

    /// <summary>
    /// NaN needs its own case because a test such as sp &lt; 0 is false for it.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 5.0)]
    [InlineData(double.PositiveInfinity, 5.0)]
    [InlineData(5.0, double.NegativeInfinity)]
    [InlineData(-1.0, 5.0)]
    [InlineData(5.0, -0.5)]
    public void A_balance_no_game_can_reach_is_damage_and_the_previous_copy_is_loaded(double sp, double cash)
    {
        var store = new SaveFileStore(folder.Path);
        store.SaveScoreData(1, 10, 100, 0);
        // The save accepts the impossible balance; it counts as damage when it is read back.
        store.SaveScoreData(sp, cash, 200, 0);

        var loaded = new SaveFileStore(folder.Path).LoadScoreData();

        Assert.Equal((1.0, 10.0), (loaded!.totalSP, loaded.totalCash));
        Assert.Single(Directory.GetFiles(folder.Path, "sc.vdx.damaged-*"));
        Assert.Contains("not a possible balance", Assert.Single(log.Problems(folder.Path)));
    }

    [Fact]
    public void Saving_creates_a_missing_data_folder()
    {
        // Two missing levels, so the parent has to be created as well.
        var nested = Path.Combine(folder.Path, "a", "b");

        new SaveFileStore(nested).SaveUpgradeData([5]);

        Assert.Equal([5], new SaveFileStore(nested).LoadUpgradeData());
    }

    [Fact]
    public void Random_damage_on_disk_never_throws_and_never_loses_the_damaged_bytes()
    {
        // The fixed seed repeats the same 200 damaged files on each run.
        var random = new Random(7);
        var good = SaveCases.All["missions"].EncodeOurs();
        for (var i = 0; i < 200; i++)
        {
            using var round = new TempFolder();
            var bad = (byte[])good.Clone();
            // The upper bound is exclusive, so one to three bytes are overwritten, possibly with
            // the value they already had.
            for (var flips = random.Next(1, 4); flips > 0; flips--)
            {
                bad[random.Next(bad.Length)] = (byte)random.Next(256);
            }

            File.WriteAllBytes(round.File("dm.vdx"), bad);

            var loaded = new SaveFileStore(round.Path).LoadMissionData();

            var aside = Directory.GetFiles(round.Path, "dm.vdx.damaged-*");
            // Damage may hit a byte that still reads as a valid record. Either the load gives null
            // and the exact bytes are kept aside, or it gives a record and nothing is moved; there
            // is no .bak to fall back on.
            if (loaded is null)
            {
                Assert.Equal(bad, File.ReadAllBytes(Assert.Single(aside)));
            }
            else
            {
                Assert.Empty(aside);
            }
        }
    }

    /// <summary>
    /// Any other name, here "oversized", gives a file one byte over the decoder's size limit.
    /// </summary>
    private static byte[] Damaged(string damage, byte[] good) => damage switch
    {
        "garbage" => [0x00, 0x01, 0x02, 0xFF, 0xFE],
        "truncated" => good[..(good.Length - 3)],
        "another record" => SaveCases.All["upgrades"].EncodeOurs(),
        _ => new byte[SaveFileDecoder.MaxFileBytes + 1],
    };
}
