/*
 * Checks that the games-service profile outlives reloads, interrupted writes and damaged files.
 * Each test builds its state in a fresh temporary folder through Load and Post, harms or deletes
 * the file where the case needs it, then calls Load again on the same folder and judges what comes
 * back. Every Post is expected to reach the disk at once, so no test saves explicitly. From the
 * second post on, a previous copy lies beside the file, and several expected scores depend on it
 * being exactly one post behind. The hook on AtomicFile is static and has to be cleared after use.
 */
using Kadrel.Engine.Storage;
using Kadrel.Game.Platform.GamesService;
using Kadrel.Game.Records;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Persistence;

namespace Kadrel.Game.Tests.Records;

/// <summary>The local profile's file: what it keeps, and what a damaged or missing file leaves.</summary>
public sealed class GamesServiceRecordsTests : IDisposable
{
    /// <summary>
    /// A fixed UTC instant that the posts offset by minutes or days, so dates read back from the
    /// file can be compared exactly.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        // The hook is static, so one left behind by a failed assertion would go on throwing in the
        // writes of later tests.
        AtomicFile.StepHook = null;
        folder.Dispose();
    }

    /// <summary>A process dying at one step of a write: the file holds the old or the new profile, whole.</summary>
    [Theory]
    [InlineData("TempCreated", false)]
    [InlineData("TempWritten", false)]
    [InlineData("TempFlushed", false)]
    [InlineData("Replaced", true)]
    public void A_kill_at_any_step_of_a_write_leaves_the_old_or_the_new_profile(string stopAfter, bool newKept)
    {
        var records = GamesServiceRecords.Load(folder.Path);
        // This post completes undisturbed and forms the old profile, [2]; the hook is set only
        // afterwards, so it strikes the write of score 3.
        records.Post(GameServiceIds.leaderboard_unlocked_guns, 2, T0);
        var stop = Enum.Parse<AtomicFile.Step>(stopAfter);
        AtomicFile.StepHook = step =>
        {
            if (step == stop)
            {
                throw new ProcessKilled();
            }
        };

        Assert.Throws<ProcessKilled>(() => records.Post(GameServiceIds.leaderboard_unlocked_guns, 3, T0.AddMinutes(1)));
        // Cleared before the reload, because the post further down has to write to the end.
        AtomicFile.StepHook = null;

        using var log = new LogCapture();
        var back = GamesServiceRecords.Load(folder.Path);
        // Only a stop at "Replaced" comes after the new file has taken the name, giving [2, 3];
        // the three earlier steps leave [2].
        Assert.Equal(newKept ? [2L, 3L] : [2L], back.Leaderboard(GameServiceIds.leaderboard_unlocked_guns)!.Posts.Select(p => p.Score));
        // What the interrupted write leaves in the folder must not be reported as damage to the
        // profile.
        Assert.Empty(log.Problems(GamesServiceRecords.FileName));
        // One more post and reload show that those leftovers do not block the next write either.
        back.Post(GameServiceIds.leaderboard_unlocked_guns, 4, T0.AddMinutes(2));
        Assert.Equal(4, GamesServiceRecords.Load(folder.Path).Leaderboard(GameServiceIds.leaderboard_unlocked_guns)!.Posts[^1].Score);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("endless")]
    [InlineData("bad UTF-8 in a name")]
    public void A_file_that_is_no_profile_is_set_aside_without_blocking_and_the_profile_starts_empty(string damage)
    {
        var file = folder.File(GamesServiceRecords.FileName);
        switch (damage)
        {
            case "pipe":
                // Reading a pipe that nobody writes to waits forever, so a plain open and read
                // would hang here.
                SpecialFiles.MakeFifo(file);
                break;
            case "endless":
                // This link leads to a device that never reports an end, so reading until the end
                // of the file would not finish.
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            default:
                // 0xC3 opens a two-byte UTF-8 sequence, and the quote after it cannot be its
                // second byte, so the name is not valid text.
                File.WriteAllBytes(file, [.. "{\"leaderboards\": {\""u8, 0xC3, .. "\": 1}, \"achievements\": {}}"u8]);
                break;
        }

        using var log = new LogCapture();
        // The time limit turns a blocked Load into a failed test instead of a stalled run.
        var records = SpecialFiles.WithinSeconds(10, () => GamesServiceRecords.Load(folder.Path));

        Assert.Null(records.Leaderboard(GameServiceIds.leaderboard_skill_score));
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, GamesServiceRecords.FileName + ".damaged-*"));
    }

    [Fact]
    public void Scores_and_unlocks_survive_a_reload_with_their_dates()
    {
        var records = GamesServiceRecords.Load(folder.Path);
        records.Post(GameServiceIds.leaderboard_skill_score, 40, T0);
        records.Post(GameServiceIds.leaderboard_skill_score, 90, T0.AddMinutes(5));
        records.Post(GameServiceIds.leaderboard_skill_score, 70, T0.AddMinutes(9));
        records.Post(GameServiceIds.leaderboard_skill_score, 70, T0.AddMinutes(12));
        records.Unlock(GameServiceIds.achievement_rank_4, T0);
        // The second unlock, a day later, must not move the date: the reload still has to give T0.
        records.Unlock(GameServiceIds.achievement_rank_4, T0.AddDays(1));

        var back = GamesServiceRecords.Load(folder.Path);
        var board = back.Leaderboard(GameServiceIds.leaderboard_skill_score)!;
        // The best is the highest score with its own date, not the latest post, which is 70.
        Assert.Equal(new ScorePost(90, T0.AddMinutes(5)), board.Best);
        Assert.Equal([40L, 90L, 70L], board.Posts.Select(p => p.Score));
        Assert.Equal(T0.AddMinutes(9), board.Posts[^1].Date); // a repeat of the latest score adds nothing
        Assert.Equal(T0, back.UnlockedAt(GameServiceIds.achievement_rank_4));
        Assert.Null(back.UnlockedAt(GameServiceIds.achievement_rank_5));
    }

    [Fact]
    public void The_history_keeps_the_latest_posts_and_the_best_even_when_it_is_older()
    {
        var records = GamesServiceRecords.Load(folder.Path);
        records.Post(GameServiceIds.leaderboard_reflex_training, 1000, T0);
        // Scores run from 0 to HistoryLength + 4, each a minute after the last. With the 1000
        // posted first that makes HistoryLength + 6 posts, so the oldest ones must go while the
        // 1000 still counts as best.
        for (var i = 0; i < LeaderboardRecord.HistoryLength + 5; i++)
        {
            records.Post(GameServiceIds.leaderboard_reflex_training, i, T0.AddMinutes(i + 1));
        }

        var board = GamesServiceRecords.Load(folder.Path).Leaderboard(GameServiceIds.leaderboard_reflex_training)!;
        Assert.Equal(LeaderboardRecord.HistoryLength, board.Posts.Count);
        Assert.Equal(LeaderboardRecord.HistoryLength + 4, board.Posts[^1].Score);
        Assert.Equal(new ScorePost(1000, T0), board.Best);
    }

    /// <summary>
    /// In order: broken syntax, a wrong root, a list where an object belongs, a score that is text,
    /// and a date that cannot be parsed. The last four are valid JSON, so parsing alone does not
    /// reveal them.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("{\"leaderboards\":{},\"achievements\":[]}")]
    [InlineData("{\"leaderboards\":{\"x\":{\"posts\":[{\"score\":\"high\",\"date\":\"2026-01-01T00:00:00Z\"}]}},\"achievements\":{}}")]
    [InlineData("{\"leaderboards\":{},\"achievements\":{\"a\":\"yesterday\"}}")]
    public void A_damaged_file_is_set_aside_with_a_log_line_and_the_previous_copy_is_used(string damaged)
    {
        var records = GamesServiceRecords.Load(folder.Path);
        records.Post(GameServiceIds.leaderboard_collected_cases, 5, T0);
        // The second post turns the state with only score 5 into the previous copy, which is why 5
        // and not 6 is expected after the damage.
        records.Post(GameServiceIds.leaderboard_collected_cases, 6, T0.AddMinutes(1));
        var path = folder.File(GamesServiceRecords.FileName);
        // Written directly and not through the profile, so the previous copy stays as it was.
        File.WriteAllText(path, damaged);

        using var log = new LogCapture();
        var back = GamesServiceRecords.Load(folder.Path);

        Assert.Equal(5, back.Leaderboard(GameServiceIds.leaderboard_collected_cases)!.Best!.Value.Score);
        Assert.Single(log.Problems("moved aside"));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, GamesServiceRecords.FileName + ".damaged-*"));
        // The file set aside keeps its content unchanged, so nothing is lost for a later look.
        Assert.Equal(damaged, File.ReadAllText(aside));

        // The previous copy is written back under the file's own name.
        Assert.Equal(5, GamesServiceRecords.Load(folder.Path).Leaderboard(GameServiceIds.leaderboard_collected_cases)!.Best!.Value.Score);
    }

    [Fact]
    public void A_damaged_file_without_a_previous_copy_starts_an_empty_profile()
    {
        // Nothing was posted before, so there is no previous copy to fall back to.
        File.WriteAllBytes(folder.File(GamesServiceRecords.FileName), [0xFF, 0xFE, 0x00, 0x01]);
        using var log = new LogCapture();
        var back = GamesServiceRecords.Load(folder.Path);

        Assert.Null(back.Leaderboard(GameServiceIds.leaderboard_skill_score));
        Assert.NotEmpty(log.Problems("starts empty"));
        // An empty start must still be a working profile whose next post is saved.
        back.Post(GameServiceIds.leaderboard_skill_score, 1, T0);
        Assert.NotNull(GamesServiceRecords.Load(folder.Path).Leaderboard(GameServiceIds.leaderboard_skill_score));
    }

    /// <summary>
    /// A type of its own, since Assert.Throws matches the exact type and an ordinary I/O error must
    /// not pass for the kill.
    /// </summary>
    private sealed class ProcessKilled : Exception
    {
    }

    [Fact]
    public void A_missing_file_falls_back_to_its_previous_copy()
    {
        var records = GamesServiceRecords.Load(folder.Path);
        records.Post(GameServiceIds.leaderboard_quick_shooting, 3, T0);
        records.Post(GameServiceIds.leaderboard_quick_shooting, 8, T0.AddMinutes(1));
        File.Delete(folder.File(GamesServiceRecords.FileName));
        // Confirms the premise first: without a previous copy the load below would prove nothing
        // about the fallback.
        Assert.True(File.Exists(AtomicFile.BackupPath(folder.File(GamesServiceRecords.FileName))));

        Assert.Equal(3, GamesServiceRecords.Load(folder.Path).Leaderboard(GameServiceIds.leaderboard_quick_shooting)!.Best!.Value.Score);
    }
}
