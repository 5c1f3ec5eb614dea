/*
 * Checks what a save archive dropped on the game's window does: the popup it opens, the swap of
 * the data folder on Import, and the refusal of bad files. Each test writes `dropped` first,
 * starts a game on `folder`, hands the path to the engine's input and lets frames run, because the
 * popup's labels and buttons can only be read or pressed once it is up. The results are then
 * checked in the live game and on disk, where SetAside and a new SaveFileStore read the folder
 * itself.
 */
using Kadrel.Engine.Storage;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Persistence.Transfer;
using Kadrel.Game.Records;
using Kadrel.Game.Scenes.Main;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Persistence.Transfer;

namespace Kadrel.Game.Tests.UI;

/// <summary>A file dropped onto the window: the confirmation with what it holds, and nothing changed until "Import".</summary>
public sealed class DropImportTests : IDisposable
{
    /// <summary>
    /// Ends in a slash, so a label's or button's name is appended as it is; the popup itself is
    /// looked up without the Body part, to see whether it has gone.
    /// </summary>
    private const string Popup = "OverlayUI/" + ImportPopupLayout.Name + "/Body/";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kadrel-drop-" + Guid.NewGuid().ToString("N"));
    private readonly string dropped = Path.Combine(Path.GetTempPath(), "kadrel-dropped-" + Guid.NewGuid().ToString("N") + ".kadrel");

    /// <summary>
    /// Packs a temporary saved folder into `dropped`. With `signedIn` null the sign-in key is not
    /// written at all, which the sign-in test tells apart from a stored value.
    /// </summary>
    private void ExportSave(double sp, int? signedIn = null)
    {
        using var source = new SavedFolder(sp);
        if (signedIn is { } flag)
        {
            // The export reads the folder's files, so the flag has to be flushed to disk before it
            // runs.
            var prefs = new KeyValueStore(source.File(DataFileSet.PrefsFileName));
            prefs.SetInt(PlayServicesManager.PlayerLoggedInKey, flag);
            prefs.Flush();
        }

        // The time is fixed because the first test looks for it in the popup's text.
        SaveExport.Write(source.Path, dropped, new DateTime(2026, 12, 22, 8, 0, 0, DateTimeKind.Utc));
    }

    /// <summary>The one set-aside copy of the folder: the progress an import replaced.</summary>
    private SaveArchive SetAside() =>
        new BackupShelf(folder).List().First(e => e.Label.StartsWith("set-aside-", StringComparison.Ordinal)).Archive!;

    /// <summary>
    /// File.Delete accepts a missing file, but Directory.Delete throws on a missing folder, hence
    /// the check.
    /// </summary>
    public void Dispose()
    {
        File.Delete(dropped);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The two balances tell the saves apart: 4000 belongs to the archive and 12 to the running
    /// game. The first has to reach the live screens, the second the set-aside copy.
    /// </summary>
    [Fact]
    public void A_dropped_save_shows_its_totals_and_Import_puts_it_in_place_at_once_with_the_progress_it_replaces_set_aside()
    {
        ExportSave(sp: 4000);

        // Shut down, not disposed: the harness would delete the data folder with it.
        var game = new GameHarness(dataDir: folder);
        // The prefs store is put on the folder's own file before StartMain builds the screen, so
        // that settings take part in the import: the music is on here and off afterwards.
        game.Engine.Prefs = new KeyValueStore(Path.Combine(folder, DataFileSet.PrefsFileName));
        game.StartMain();
        Assert.True(game.Sound.MusicOn);

        // Not on disk yet: the screen going saves it, and it is set aside with the rest.
        game.Score.skillTotal = 12;
        game.Engine.Input.DropFiles([dropped]);
        game.Seconds(0.5f);

        Assert.Equal("Import the save in " + Path.GetFileName(dropped) + "?", game.Label(Popup + "Message"));
        Assert.StartsWith("4.000K Skill Points, 8.000K Cash\nRank ", game.Label(Popup + "Details"), StringComparison.Ordinal);
        Assert.Contains("Saved on 2026-12-22 08:00 UTC", game.Label(Popup + "Details"), StringComparison.Ordinal);

        game.Press(Popup + ImportPopupLayout.ImportButtonName);
        game.Seconds(1.5f);

        // The screens show the imported progress and settings (its music switch is off), and the game runs on.
        Assert.False(game.QuitRequested);
        Assert.Null(game.Find("OverlayUI/" + ImportPopupLayout.Name));
        // The range leaves room for points earned since the import, yet the old 12 added on top
        // would give 4012 and fail.
        Assert.InRange(game.Score.skillTotal, 4000, 4010);
        Assert.StartsWith("4.00", game.Label("TopUI/SkillPointTotalUI/Total"), StringComparison.Ordinal);
        Assert.Equal([1], ManagerHelper.UpgradeManager!.boughtUpgrades);
        Assert.False(game.Sound.MusicOn);
        Assert.False(File.Exists(Path.Combine(folder, SaveReplacer.PendingName)));
        // Precision 0 compares whole points, so a small fraction earned before the save makes no
        // difference.
        Assert.Equal(12, SetAside().Score.totalSP, 0);

        // What the game saves from now on is the imported progress going on (with what it earned while away), never the old one.
        game.Shutdown();
        Assert.True(new SaveFileStore(folder).LoadScoreData()!.totalSP >= 4000);
    }

    /// <summary>
    /// `attempts` counts sign-ins over the whole case, including the one made before the drop, so
    /// the rows that start signed in stay at 1 only if the import begins none.
    /// </summary>
    [Theory]
    [InlineData(false, 1, true, 1)] // never signed in here, the import was: it signs in now
    [InlineData(true, null, true, 1)] // signed in here, the import never was: the sign-in in effect stays
    [InlineData(true, 1, true, 1)] // both: no second sign-in
    [InlineData(false, null, false, 0)] // neither: none
    public void The_sign_in_flag_follows_the_imported_save_at_once(bool signedInBefore, int? imported, bool signedInAfter, int attempts)
    {
        ExportSave(sp: 4000, signedIn: imported);
        var game = new GameHarness(dataDir: folder);
        game.Engine.Prefs = new KeyValueStore(Path.Combine(folder, DataFileSet.PrefsFileName));
        // Shutdown runs even when an assertion fails, so the game has stopped before Dispose
        // deletes its folder.
        try
        {
            game.StartMain();
            var front = PlayServicesManager.instance!;
            if (signedInBefore)
            {
                // Opening the leaderboards starts the sign-in; the screen it leads to is closed
                // again before the file is dropped.
                front.OpenLeaderboards();
                game.FinishSignIn();
                game.GamesService.CloseScreen();
            }

            game.Engine.Input.DropFiles([dropped]);
            game.Seconds(0.5f);
            game.Press(Popup + ImportPopupLayout.ImportButtonName);
            game.Seconds(0.5f);
            game.FinishSignIn();

            Assert.Same(front, PlayServicesManager.instance);
            // The flag follows the import alone, with null counting as false, so in the second row
            // it is false while `authenticated` stays true.
            Assert.Equal(imported == 1, front.playerLoggedIn);
            // A missing key is compared as null, so a flag the import lacks must be absent and not
            // merely 0.
            Assert.Equal(imported, game.Engine.Prefs.HasKey(PlayServicesManager.PlayerLoggedInKey) ? game.Engine.Prefs.GetInt(PlayServicesManager.PlayerLoggedInKey) : null);
            Assert.Equal(signedInAfter, front.authenticated);
            Assert.Equal(attempts, game.GamesService.SignInAttempts);
        }
        finally
        {
            game.Shutdown();
        }
    }

    [Fact]
    public void An_import_the_disk_refuses_part_way_closes_the_game_and_the_next_start_finishes_it_losing_nothing()
    {
        ExportSave(sp: 4000);
        var game = new GameHarness(dataDir: folder).StartMain();
        game.Score.skillTotal = 12;
        game.Engine.Input.DropFiles([dropped]);
        game.Seconds(0.5f);

        var replaced = 0;
        SaveReplacer.StepHook = step =>
        {
            // The && counts only FileReplaced steps: the first passes and the second throws, which
            // leaves the folder partly replaced.
            if (step == SaveReplacer.Step.FileReplaced && ++replaced == 2)
            {
                throw new IOException("the disk is full");
            }
        };
        try
        {
            game.Press(Popup + ImportPopupLayout.ImportButtonName);
            game.Step(2);
        }
        finally
        {
            // The hook is static and outlives this test, so it is cleared even if the press or the
            // steps throw.
            SaveReplacer.StepHook = null;
        }

        Assert.True(game.QuitRequested);
        game.Shutdown();
        Assert.Equal(12, SetAside().Score.totalSP, 0);

        // Constructing the harness is enough to finish the import. StartMain is not called, so
        // nothing is earned and the balance is exactly 4000.
        var next = new GameHarness(dataDir: folder);
        Assert.Equal(4000, new SaveFileStore(folder).LoadScoreData()!.totalSP);
        next.Shutdown();
    }

    [Theory]
    [InlineData("text", "It is not a Kadrel Clicker save file")]
    [InlineData("a cut-off zip", "It is not a Kadrel Clicker save file")]
    [InlineData("a manifest that is not JSON", "Its manifest is damaged")]
    [InlineData("an entry up the tree", "It holds a part '../sc.vdx' that is no part of a saved game")]
    public void A_bad_dropped_file_says_why_in_one_clean_sentence_and_changes_nothing(string kind, string reason)
    {
        var good = HandMadeArchive.Zip(HandMadeArchive.Parts(5));
        // A zip keeps its directory at the end, so half of one cannot be opened and gets the same
        // reason as plain text. The last arm swaps the first part for an entry whose path climbs
        // out of the folder.
        File.WriteAllBytes(dropped, kind switch
        {
            "text" => "not a save"u8.ToArray(),
            "a cut-off zip" => good[..(good.Length / 2)],
            "a manifest that is not JSON" => HandMadeArchive.Zip(HandMadeArchive.Parts(5), manifest: "not json {"),
            _ => HandMadeArchive.Zip([.. HandMadeArchive.Parts(5).Skip(1), ("../sc.vdx", [1])]),
        });
        using var game = new GameHarness(dataDir: folder).StartMain();
        // A few frames run before the listing, so files written at the start are already in it.
        game.Step(10);
        var before = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order().ToList();

        game.Engine.Input.DropFiles([dropped]);
        game.Seconds(0.5f);

        Assert.Equal("This file cannot be imported", game.Label(Popup + "Message"));
        var why = game.Label(Popup + "Details").Split('\n')[0];
        Assert.StartsWith(reason, why, StringComparison.Ordinal);

        // The reason may quote the zip or JSON reader: still one sentence, with one full stop, at the end.
        Assert.Matches(@"[^.!?]\.$", why);
        // A quoted message that keeps its own full stop, as in "(bad data.).", passes the pattern
        // above but fails here; the next check catches a second sentence.
        Assert.DoesNotContain(".)", why, StringComparison.Ordinal);
        Assert.DoesNotContain(". ", why, StringComparison.Ordinal);
        // The button still exists for a bad file, but is switched off.
        Assert.False(game.Find(Popup + ImportPopupLayout.ImportButtonName)!.ActiveSelf);
        game.Press(Popup + ImportPopupLayout.CancelButtonName);
        game.Step(2);
        Assert.Null(game.Find("OverlayUI/" + ImportPopupLayout.Name));
        Assert.False(game.QuitRequested);
        Assert.Equal(before, Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order().ToList());
    }
}
