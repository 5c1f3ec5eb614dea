using System.Collections;
using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Routines;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence.Transfer;
using Kadrel.Game.Platform;
using Kadrel.Game.Progression;

namespace Kadrel.Game.UI;

/// <summary>
/// A file dropped onto the main screen is offered as a save to import. It is read through every
/// check an import makes before anything is shown; a good one opens a confirmation with the
/// totals it holds, a bad one says why, and nothing changes either way until "Import". The
/// import is then recorded in the data folder and the main screen is built again: the screen
/// going saves what it had, the current files are set aside, the import's are put in their
/// place, and the new screen reads them. Had the game stopped on the way, the next start
/// finishes the import before anything reads the files.
/// </summary>
public sealed class SaveDropImport : Component
{
    public const string CanceledNoticeText = "Nothing was changed.";

    public UIManager? ui;
    public Template? popupTemplate;
    public SceneObject? overlay;

    private SaveArchive? offered;

    /// <summary>The text of the confirmation for <paramref name="archive"/>: its balances, rank, upgrades, version and date.</summary>
    public static string Details(SaveArchive archive)
    {
        ArgumentNullException.ThrowIfNull(archive);
        var score = archive.Score;
        var rank = RankManager.RankFor(RankList.Shipped, score.totalSP);
        return Utility.ShortenNumber(score.totalSP) + " Skill Points, " + Utility.ShortenNumber(score.totalCash) + " Cash\n"
            + "Rank " + rank.ToString(CultureInfo.InvariantCulture) + ", " + archive.UpgradeCount.ToString(CultureInfo.InvariantCulture) + " upgrades\n"
            + "Saved on " + archive.Created.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC by version " + ShortVersion(archive.Version) + "\n"
            + "It takes the place of your progress now, which is kept in the backups.";
    }

    /// <summary>
    /// Before the main screen is built: an import made on the screen before is put in place, now
    /// that the screen that went has saved what it had and before anything reads the files. The
    /// settings store and the sound switches, which outlive the screen, read theirs again. When
    /// the disk refuses part-way the game closes, and its next start finishes the import.
    /// </summary>
    public static void PutWaitingImportInPlace(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.TryGet<GameServices>() is not { } services || !new SaveReplacer(services.DataFolder).IsPending)
        {
            return;
        }

        engine.Prefs.Flush();
        if (!services.Saves.PutWaitingReplaceInPlace(services.Clock.UtcNow))
        {
            Log.Error("Saves", "The imported save could not be put in place in full; the game closes, and its next start finishes it");
            engine.RequestQuit();
            return;
        }

        engine.Prefs.Reload();
        Audio.SoundManager.instance?.ReadSwitches();
        Records.PlayServicesManager.instance?.ReadStoredSignIn();
        Log.Info("Saves", "The imported save is in place; the main screen reads it");
    }

    /// <summary>Offers the file at <paramref name="path"/> for import.</summary>
    public void Offer(string path)
    {
        SaveArchive? archive = null;
        string? problem = null;
        try
        {
            archive = SaveArchive.ReadFile(path);
        }
        catch (SaveArchiveException e)
        {
            problem = e.Message;
            Log.Warning("Saves", $"The dropped file {path} is not a save to import: {e.Message}");
        }

        StartCoroutine(Show(Path.GetFileName(path), archive, problem));
    }

    protected override void Update()
    {
        var dropped = Input.DroppedFiles;
        if (dropped.Count > 0)
        {
            Offer(dropped[0]);
        }
    }

    private static string ShortVersion(string version) => version.Split('+')[0];

    /// <summary>A reason as a sentence: "it is a folder" reads "It is a folder.".</summary>
    private static string Sentence(string? reason) =>
        string.IsNullOrEmpty(reason) ? string.Empty : char.ToUpperInvariant(reason[0]) + reason[1..] + (reason.EndsWith('.') ? string.Empty : ".");

    private IEnumerator Show(string fileName, SaveArchive? archive, string? problem)
    {
        // The welcome-back offer holds a reward: it is answered first.
        while (Engine.Find(Scenes.Main.OfflineNotifierLayout.Name) is not null)
        {
            yield return null;
        }

        // One popup at a time: whatever is open closes first, as its close button would.
        if (ui?.activePopup is { IsDestroyed: false } open && open.FindDescendant(BackKey.CloseButtonName)?.GetComponent<Button>() is { } close)
        {
            close.Click();
            for (var waited = 0; waited < 90 && ui?.activePopup is { IsDestroyed: false }; waited++)
            {
                yield return null;
            }

            // The dimming fades out behind a closing popup; the next one opens once it has.
            yield return new WaitForSeconds(0.35f);
        }

        if (popupTemplate is null || Engine.Find(Scenes.Main.ImportPopupLayout.Name) is not null)
        {
            yield break;
        }

        var popup = Engine.Instantiate(popupTemplate, overlay);
        ui?.TakeOpenedPopup(popup);
        SetText(popup, "Message", archive is null ? "This file cannot be imported" : "Import the save in " + fileName + "?");
        SetText(popup, "Details", archive is null ? Sentence(problem) + "\n" + CanceledNoticeText : Details(archive));
        offered = archive;

        var cancel = popup.FindDescendant(Scenes.Main.ImportPopupLayout.CancelButtonName);
        var import = popup.FindDescendant(Scenes.Main.ImportPopupLayout.ImportButtonName);
        void Close() => Engine.Destroy(popup);
        popup.FindDescendant(BackKey.CloseButtonName)?.GetComponent<Button>()?.OnClick.AddListener(Close);
        cancel?.GetComponent<Button>()?.OnClick.AddListener(Close);
        if (archive is null)
        {
            import?.SetActive(false);
            if (cancel?.GetComponentInChildren<TextLabel>() is { } label)
            {
                label.Text = "OK";
            }

            cancel?.Transform.Place(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0, cancel.Transform.AnchoredPosition.Y), cancel.Transform.SizeDelta);
        }
        else
        {
            import?.GetComponent<Button>()?.OnClick.AddListener(() => Import(popup));
        }
    }

    private void Import(SceneObject popup)
    {
        if (offered is not { } archive)
        {
            return;
        }

        offered = null;
        try
        {
            new SaveReplacer(GamePlatform.Services.DataFolder).Schedule(archive);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Saves", $"Could not keep the save to import ({e.Message}); nothing was changed");
            SetText(popup, "Details", "The save could not be copied into the data folder (" + SaveArchiveException.Cause(e) + "). " + CanceledNoticeText);
            popup.FindDescendant(Scenes.Main.ImportPopupLayout.ImportButtonName)?.SetActive(false);
            return;
        }

        Log.Info("Saves", "Importing a dropped save: the main screen is built again on it");
        Engine.Scenes.LoadScene(GameScenes.Main);
    }

    private static void SetText(SceneObject popup, string name, string text)
    {
        if (popup.FindDescendant(name)?.GetComponent<TextLabel>() is { } label)
        {
            label.Text = text;
        }
    }
}
