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
internal sealed class SaveFileKind<T>
    where T : class
{
    private readonly Func<byte[], T> decode;

    public SaveFileKind(string fileName, Func<byte[], T> decode)
    {
        FileName = fileName;
        this.decode = decode;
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
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            long length = stream.Length;
            if (length > SaveFileDecoder.MaxFileBytes)
                return new LoadResult<T>(LoadStatus.Damaged, null, $"the file is {length} bytes, far larger than any save");
            data = new byte[length];
            stream.ReadExactly(data);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new LoadResult<T>(LoadStatus.Missing, null, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new LoadResult<T>(LoadStatus.Unreadable, null, ex.Message);
        }

        return Decode(data);
    }
}

/// <summary>The five save files in the data folder.</summary>
internal static class SaveFiles
{
    public static readonly SaveFileKind<SerializableScoreData> Score = new("sc.vdx", SaveFileDecoder.Score);
    public static readonly SaveFileKind<SerializableStatsData> Stats = new("st.vdx", SaveFileDecoder.Stats);
    public static readonly SaveFileKind<List<int>> Upgrades = new("up.vdx", SaveFileDecoder.Upgrades);
    public static readonly SaveFileKind<SerializableAchievementData> Achievements = new("ac.vdx", SaveFileDecoder.Achievements);
    public static readonly SaveFileKind<SerializableMissionData> Missions = new("dm.vdx", SaveFileDecoder.Missions);
}
