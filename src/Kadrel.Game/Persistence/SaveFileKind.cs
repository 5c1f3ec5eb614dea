using System.Globalization;
using Kadrel.Engine.Storage;

namespace Kadrel.Game.Persistence;

internal enum LoadStatus
{
    /// <summary>No file: a first start.</summary>
    Missing,
    Loaded,

    /// <summary>The file is there but is not the record it should be.</summary>
    Damaged,

    /// <summary>The file is there but the system would not let us read it; it may be fine.</summary>
    Unreadable,
}

internal readonly record struct LoadResult<T>(LoadStatus Status, T? Value, string? Reason)
    where T : class;

/// <summary>One of the five save files: its name and how its bytes become its record.</summary>
internal sealed class SaveFileKind<T> : ISaveFileKind
    where T : class
{
    private readonly Func<byte[], T> decode;
    private readonly Func<T, string?>? check;

    /// <summary>A file named <paramref name="fileName"/>; <paramref name="check"/> says why a well-formed record still cannot be used (null when it can).</summary>
    public SaveFileKind(string fileName, Func<byte[], T> decode, Func<T, string?>? check = null)
    {
        FileName = fileName;
        this.decode = decode;
        this.check = check;
    }

    public string FileName { get; }

    /// <summary>Decodes a file's bytes; never throws.</summary>
    public LoadResult<T> Decode(byte[] data)
    {
        try
        {
            return new LoadResult<T>(LoadStatus.Loaded, decode(data), null);
        }
        catch (DamagedSaveException ex)
        {
            return new LoadResult<T>(LoadStatus.Damaged, null, ex.Message);
        }
        catch (Exception ex)
        {
            // Whatever slipped past the shape checks is still a file we cannot use.
            return new LoadResult<T>(LoadStatus.Damaged, null, $"{ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Reads and decodes the file at <paramref name="path"/>; never throws and changes nothing on disk.</summary>
    public LoadResult<T> Read(string path)
    {
        byte[] data;
        try
        {
            // Only a regular file is opened, so a pipe or device at the name never blocks the game.
            data = RegularFile.ReadAll(path, SaveFileDecoder.MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            return new LoadResult<T>(LoadStatus.Damaged, null, $"the file is larger than {SaveFileDecoder.MaxFileBytes} bytes, far larger than any save");
        }
        catch (NotRegularFileException ex)
        {
            return new LoadResult<T>(LoadStatus.Damaged, null, ex.Kind == EntryKind.Directory ? "a folder stands in its place" : "it is a pipe or device, not a file");
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new LoadResult<T>(LoadStatus.Missing, null, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new LoadResult<T>(LoadStatus.Unreadable, null, ex.Message);
        }

        return Parse(data);
    }

    /// <summary>Decodes a file's bytes and checks the record as a read from disk does; never throws.</summary>
    public LoadResult<T> Parse(byte[] data)
    {
        var result = Decode(data);
        if (result.Status == LoadStatus.Loaded && check?.Invoke(result.Value!) is { } reason)
        {
            return new LoadResult<T>(LoadStatus.Damaged, null, reason);
        }

        return result;
    }

    public string? Problem(byte[] data)
    {
        var result = Parse(data);
        return result.Status == LoadStatus.Loaded ? null : result.Reason;
    }
}

/// <summary>A file of the data folder whose bytes can be checked without knowing its record.</summary>
internal interface ISaveFileKind
{
    string FileName { get; }

    /// <summary>Why <paramref name="data"/> cannot be loaded as this file, or null when it can.</summary>
    string? Problem(byte[] data);
}

/// <summary>The five save files in the data folder.</summary>
internal static class SaveFiles
{
    public static readonly SaveFileKind<SerializableScoreData> Score = new("sc.vdx", SaveFileDecoder.Score, CheckBalances);
    public static readonly SaveFileKind<SerializableStatsData> Stats = new("st.vdx", SaveFileDecoder.Stats);
    public static readonly SaveFileKind<List<int>> Upgrades = new("up.vdx", SaveFileDecoder.Upgrades);
    public static readonly SaveFileKind<SerializableAchievementData> Achievements = new("ac.vdx", SaveFileDecoder.Achievements);
    public static readonly SaveFileKind<SerializableMissionData> Missions = new("dm.vdx", SaveFileDecoder.Missions);

    /// <summary>
    /// A balance that is not a number, infinite or below zero can only come from damage; loaded, a
    /// NaN skill total would pass every rank and be written back on every save.
    /// </summary>
    private static string? CheckBalances(SerializableScoreData data) =>
        !IsBalance(data.totalSP) ? $"the SP balance {data.totalSP.ToString(CultureInfo.InvariantCulture)} is not a possible balance"
        : !IsBalance(data.totalCash) ? $"the cash balance {data.totalCash.ToString(CultureInfo.InvariantCulture)} is not a possible balance"
        : null;

    private static bool IsBalance(double value) => double.IsFinite(value) && value >= 0;
}
