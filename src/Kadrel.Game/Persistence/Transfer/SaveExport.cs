using Kadrel.Engine.Storage;

namespace Kadrel.Game.Persistence.Transfer;

/// <summary>Writes the portable save file of a data folder.</summary>
public static class SaveExport
{
    /// <summary>
    /// Writes the file atomically at <paramref name="file"/>; returns its full path. Throws
    /// <see cref="SaveArchiveException"/> when there is no progress to export, or when something
    /// other than an earlier export stands at the name.
    /// </summary>
    public static string Write(string dataDir, string file, DateTime utcNow)
    {
        var contents = DataFileSet.LoadableContents(dataDir);
        if (!contents.ContainsKey(SaveFiles.Score.FileName))
        {
            throw new SaveArchiveException($"there is no progress in {dataDir} to export");
        }

        var path = Path.GetFullPath(file);

        // Only an earlier export is written over: a slip of the name must not replace another file.
        if (RegularFile.NameTaken(path))
        {
            try
            {
                SaveArchive.ReadFile(path);
            }
            catch (SaveArchiveException)
            {
                throw new SaveArchiveException($"{path} exists and is not a Kadrel Clicker save; give another name");
            }
        }

        var archive = SaveArchive.Create(contents, utcNow);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.Write(path, archive.Bytes);
        return path;
    }
}
