using System.Globalization;
using System.Text;
using System.Text.Json;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Storage;

namespace Kadrel.Game.Platform.GamesService;

/// <summary>One score handed to a leaderboard, with when it came.</summary>
public readonly record struct ScorePost(long Score, DateTime Date);

/// <summary>What the local games service keeps of one leaderboard: the best post and the latest posts.</summary>
public sealed class LeaderboardRecord
{
    /// <summary>The latest posts kept per leaderboard; older ones are dropped, the best is kept apart.</summary>
    public const int HistoryLength = 50;

    private readonly List<ScorePost> posts = new();

    public ScorePost? Best { get; private set; }

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<ScorePost> Posts => posts;

    /// <summary>
    /// Adds a post; false when it repeats the latest score, which is then kept as it was. The skill
    /// score is posted at every save, mostly unchanged, and a history of repeats tells nothing.
    /// </summary>
    internal bool Add(ScorePost post)
    {
        if (posts.Count > 0 && posts[^1].Score == post.Score)
        {
            return false;
        }

        if (Best is null || post.Score > Best.Value.Score)
        {
            Best = post;
        }

        posts.Add(post);
        if (posts.Count > HistoryLength)
        {
            posts.RemoveRange(0, posts.Count - HistoryLength);
        }

        return true;
    }

    internal void SetBest(ScorePost best) => Best = best;
}

/// <summary>
/// The local profile's leaderboards and achievements, kept in one file in the data folder. Every
/// change is written at once the way the saves are: to a temporary file swapped in atomically,
/// the previous copy kept beside it. A damaged file is moved aside with a log line and the
/// previous copy or an empty profile is used, so the game always starts.
/// </summary>
public sealed class GamesServiceRecords
{
    public const string FileName = "gameservice.json";
    private const string LogCategory = "games-service";
    private const int MaxFileBytes = 4 << 20;

    private readonly Dictionary<string, LeaderboardRecord> boards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTime> achievements = new(StringComparer.Ordinal);
    private readonly string? path;

    /// <summary>An in-memory profile that writes nothing (tools, tests).</summary>
    public GamesServiceRecords()
    {
    }

    private GamesServiceRecords(string path) => this.path = path;

    public string? FilePath => path;

    /// <summary>Loads the profile of <paramref name="dataFolder"/>; never throws for a bad file.</summary>
    public static GamesServiceRecords Load(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var records = new GamesServiceRecords(Path.Combine(dataFolder, FileName));
        records.LoadFile();
        return records;
    }

    /// <summary>The record of a leaderboard, or null before its first post.</summary>
    public LeaderboardRecord? Leaderboard(string id) => boards.TryGetValue(id, out var r) ? r : null;

    /// <summary>When an achievement was unlocked, or null while locked.</summary>
    public DateTime? UnlockedAt(string id) => achievements.TryGetValue(id, out var d) ? d : null;

    public void Post(string leaderboardId, long score, DateTime date)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        if (!boards.TryGetValue(leaderboardId, out var board))
        {
            board = new LeaderboardRecord();
            boards[leaderboardId] = board;
        }

        if (board.Add(new ScorePost(score, date)))
        {
            Save();
        }
    }

    /// <summary>Unlocks an achievement; one already unlocked keeps its first date.</summary>
    public void Unlock(string achievementId, DateTime date)
    {
        ArgumentNullException.ThrowIfNull(achievementId);
        if (achievements.TryAdd(achievementId, date))
        {
            Save();
        }
    }

    internal byte[] ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("leaderboards");
            foreach (var (id, board) in boards.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(id);
                if (board.Best is { } best)
                {
                    w.WritePropertyName("best");
                    WritePost(w, best);
                }

                w.WriteStartArray("posts");
                foreach (var post in board.Posts)
                {
                    WritePost(w, post);
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteStartObject("achievements");
            foreach (var (id, date) in achievements.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteString(id, Stamp(date));
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void WritePost(Utf8JsonWriter w, ScorePost post)
    {
        w.WriteStartObject();
        w.WriteNumber("score", post.Score);
        w.WriteString("date", Stamp(post.Date));
        w.WriteEndObject();
    }

    private static string Stamp(DateTime date) =>
        DateTime.SpecifyKind(date, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private void Save()
    {
        if (path is null)
        {
            return;
        }

        try
        {
            AtomicFile.Write(path, ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogCategory, $"Could not write {path}: {e.Message}; the scores stay in memory and go with the next write.");
        }
    }

    private void LoadFile()
    {
        var file = path!;
        if (TryRead(file, out var reason))
        {
            return;
        }

        var backup = AtomicFile.BackupPath(file);
        if (reason is not null)
        {
            try
            {
                AtomicFile.Quarantine(file, reason);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(LogCategory, $"{file} is damaged ({reason}) and could not be moved aside: {e.Message}.");
            }
        }
        else if (!File.Exists(backup))
        {
            return; // A first start.
        }

        if (TryRead(backup, out _))
        {
            Log.Warning(LogCategory, $"Using the previous copy of the scores from {backup}.");
            Save();
        }
        else
        {
            Log.Warning(LogCategory, "The games-service profile starts empty.");
        }
    }

    /// <summary>Reads a file into the records; false with a reason when damaged, false with none when missing.</summary>
    private bool TryRead(string file, out string? reason)
    {
        reason = null;
        if (RegularFile.KindOf(file) == EntryKind.Missing)
        {
            return false;
        }

        try
        {
            // Only a regular file, and only so much of it: a pipe or /dev/zero here must not hang the game.
            using var doc = JsonDocument.Parse(RegularFile.ReadAll(file, MaxFileBytes));
            var readBoards = new Dictionary<string, LeaderboardRecord>(StringComparer.Ordinal);
            var readAchievements = new Dictionary<string, DateTime>(StringComparer.Ordinal);
            reason = Parse(doc.RootElement, readBoards, readAchievements);
            if (reason is not null)
            {
                return false;
            }

            boards.Clear();
            achievements.Clear();
            foreach (var (k, v) in readBoards)
            {
                boards[k] = v;
            }

            foreach (var (k, v) in readAchievements)
            {
                achievements[k] = v;
            }

            return true;
        }
        catch (JsonException e)
        {
            reason = "it is not valid JSON (" + e.Message + ")";
        }
        catch (FileTooLargeException)
        {
            reason = "the file is far larger than any scores file";
        }
        catch (Exception e) when (e is DecoderFallbackException or InvalidOperationException)
        {
            // Bad UTF-8 in a name surfaces only when the name is read.
            reason = "it is not UTF-8 text (" + e.Message + ")";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "it could not be read (" + e.Message + ")";
        }

        return false;
    }

    private static string? Parse(JsonElement root, Dictionary<string, LeaderboardRecord> boards, Dictionary<string, DateTime> achievements)
    {
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("leaderboards", out var lb) || lb.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("achievements", out var ach) || ach.ValueKind != JsonValueKind.Object)
        {
            return "it does not hold leaderboards and achievements";
        }

        foreach (var board in lb.EnumerateObject())
        {
            if (board.Value.ValueKind != JsonValueKind.Object
                || !board.Value.TryGetProperty("posts", out var posts) || posts.ValueKind != JsonValueKind.Array)
            {
                return $"the leaderboard '{board.Name}' has no list of posts";
            }

            var record = new LeaderboardRecord();
            foreach (var p in posts.EnumerateArray())
            {
                if (ReadPost(p) is not { } post)
                {
                    return $"a post of '{board.Name}' is not a score with a date";
                }

                record.Add(post);
            }

            if (board.Value.TryGetProperty("best", out var bestElement))
            {
                if (ReadPost(bestElement) is not { } best)
                {
                    return $"the best score of '{board.Name}' is not a score with a date";
                }

                // The best may be older than the kept history.
                if (record.Best is null || best.Score > record.Best.Value.Score)
                {
                    record.SetBest(best);
                }
            }

            boards[board.Name] = record;
        }

        foreach (var a in ach.EnumerateObject())
        {
            if (ReadDate(a.Value) is not { } date)
            {
                return $"the achievement '{a.Name}' has no unlock date";
            }

            achievements[a.Name] = date;
        }

        return null;
    }

    private static ScorePost? ReadPost(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object
            && e.TryGetProperty("score", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt64(out var score)
            && e.TryGetProperty("date", out var d) && ReadDate(d) is { } date)
        {
            return new ScorePost(score, date);
        }

        return null;
    }

    private static DateTime? ReadDate(JsonElement e) =>
        e.ValueKind == JsonValueKind.String
        && DateTime.TryParse(e.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)
            ? DateTime.SpecifyKind(date, DateTimeKind.Utc)
            : null;
}
