using Kadrel.Engine.Storage;

namespace Kadrel.Game.Persistence.Transfer;

/// <summary>
/// The files that make up a player's progress: the five save files and the settings store. Their
/// names are fixed here; nothing read from an outside file ever chooses where anything is written.
/// </summary>
internal static class DataFileSet
{
    public const string PrefsFileName = "prefs.json";

    /// <summary>The six files, in the order they are listed and written.</summary>
    public static readonly IReadOnlyList<ISaveFileKind> All =
    [
        SaveFiles.Score,
        SaveFiles.Stats,
        SaveFiles.Upgrades,
        SaveFiles.Achievements,
        SaveFiles.Missions,
        new PrefsFile(),
    ];

    /// <summary>The largest any one of the files may be.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static ISaveFileKind? Find(string fileName) => All.FirstOrDefault(k => k.FileName == fileName);

    /// <summary>
    /// What the game would load from <paramref name="folder"/> now, file by file: the file when it
    /// reads, else its previous copy when that reads. Files with neither are left out. Changes nothing.
    /// </summary>
    public static Dictionary<string, byte[]> LoadableContents(string folder)
    {
        var contents = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var kind in All)
        {
            var path = Path.Combine(folder, kind.FileName);
            if ((TryRead(kind, path) ?? TryRead(kind, AtomicFile.BackupPath(path))) is { } bytes)
            {
                contents[kind.FileName] = bytes;
            }
        }

        return contents;
    }

    private static byte[]? TryRead(ISaveFileKind kind, string path)
    {
        try
        {
            var bytes = RegularFile.ReadAll(path, MaxFileBytes);
            return kind.Problem(bytes) is null ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private sealed class PrefsFile : ISaveFileKind
    {
        public string FileName => PrefsFileName;

        public string? Problem(byte[] data) => KeyValueStore.Problem(data);
    }
}
