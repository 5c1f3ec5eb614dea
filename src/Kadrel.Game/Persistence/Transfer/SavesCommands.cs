using System.Globalization;
using Kadrel.Engine.Storage;
using Kadrel.Game.Core;
using Kadrel.Game.Progression;

namespace Kadrel.Game.Persistence.Transfer;

/// <summary>
/// `kadrel-clicker saves backups | restore DATE | export FILE | import FILE`: the backups and the
/// portable save file from the command line. Each returns the exit code: 0 done, 1 refused (the
/// reason on <c>error</c>, nothing changed).
/// </summary>
public static class SavesCommands
{
    /// <summary>Lists the backups, newest first: label, when written, balances, rank and upgrades.</summary>
    public static int Backups(string dataDir, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var entries = new BackupShelf(dataDir).List();
        if (entries.Count == 0)
        {
            output.WriteLine($"No backups yet in {Path.Combine(dataDir, BackupShelf.FolderName)}: the game takes one at the first start of each day.");
            return 0;
        }

        output.WriteLine($"{"backup",-28} {"written (UTC)",-17} {"SP",10} {"cash",10} {"rank",5} {"upgrades",8}");
        foreach (var entry in entries)
        {
            if (entry.Archive is { } archive)
            {
                var score = archive.Score;
                var rank = RankManager.RankFor(RankList.Shipped, score.totalSP);
                output.WriteLine(
                    $"{entry.Label,-28} {archive.Created.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),-17} {Amount(score.totalSP),10} {Amount(score.totalCash),10} {rank,5} {archive.UpgradeCount,8}");
            }
            else
            {
                output.WriteLine($"{entry.Label,-28} damaged: {entry.Problem}");
            }
        }

        return 0;
    }

    /// <summary>Puts the backup <paramref name="label"/> back, after setting the current files aside.</summary>
    public static int Restore(string dataDir, string label, DateTime utcNow, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        SaveArchive archive;
        try
        {
            archive = new BackupShelf(dataDir).Find(label);
        }
        catch (SaveArchiveException e)
        {
            error.WriteLine($"kadrel-clicker: cannot restore {label}: {e.Message}; nothing was changed.");
            return 1;
        }

        return Replace(dataDir, archive, $"Restored the backup {label}", utcNow, output, error);
    }

    /// <summary>Writes the files the game would load now as one portable file at <paramref name="file"/>.</summary>
    public static int Export(string dataDir, string file, DateTime utcNow, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            var path = SaveExport.Write(dataDir, file, utcNow);
            output.WriteLine($"Exported the saves to {path}");
            return 0;
        }
        catch (SaveArchiveException e)
        {
            error.WriteLine($"kadrel-clicker: cannot export: {e.Message}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"kadrel-clicker: cannot write {file}: {e.Message}");
        }

        return 1;
    }

    /// <summary>Checks the portable file <paramref name="file"/> in full, then puts its files in place of the current ones.</summary>
    public static int Import(string dataDir, string file, DateTime utcNow, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        SaveArchive archive;
        try
        {
            archive = SaveArchive.ReadFile(file);
        }
        catch (SaveArchiveException e)
        {
            error.WriteLine($"kadrel-clicker: cannot import {file}: {e.Message}; nothing was changed.");
            return 1;
        }

        return Replace(dataDir, archive, $"Imported {file}", utcNow, output, error);
    }

    private static int Replace(string dataDir, SaveArchive archive, string done, DateTime utcNow, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        var replacer = new SaveReplacer(dataDir);
        replacer.FinishPending(utcNow);
        try
        {
            var setAside = replacer.Replace(archive, utcNow);
            var score = archive.Score;
            output.WriteLine(
                $"{done} (saved by version {archive.Version} on {archive.Created.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)} UTC): "
                + $"{Amount(score.totalSP)} SP, {Amount(score.totalCash)} cash, rank {RankManager.RankFor(RankList.Shipped, score.totalSP)}, {archive.UpgradeCount} upgrades.");
            output.WriteLine(setAside is null ? "There were no saves to set aside." : $"The files it replaced are kept in {setAside}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"kadrel-clicker: the replace of the saves stopped ({e.Message}); the game finishes it at its next start, and the previous files are kept in {Path.Combine(dataDir, BackupShelf.FolderName)}.");
            return 1;
        }
    }

    /// <summary>Amounts on the command line are always in the shortened form; the notation setting is the window's.</summary>
    private static string Amount(double value) => NumberFormat.Format(value, NumberNotation.Shortened);
}
