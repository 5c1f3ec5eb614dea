using Kadrel.Engine.Core;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence.Transfer;
using Kadrel.Game.Platform;

namespace Kadrel.Game.UI.Popups;

/// <summary>
/// The settings popup's number notation and save export: the notation button steps through the
/// three notations (every amount on screen follows at once), the export button writes the
/// portable save file into the data folder and shows its path, also copied to the clipboard.
/// </summary>
public sealed class SettingsExtras : Component
{
    public const string NotationButtonName = "NotationButton";
    public const string ExportButtonName = "ExportButton";
    public const string ExportResultName = "ExportResult";

    public TextLabel? notationText;
    public TextLabel? exportResult;

    /// <summary>The notation button's caption for <paramref name="notation"/>.</summary>
    public static string NotationCaption(NumberNotation notation) => "Numbers: " + NumberFormat.Example(notation);

    /// <summary>Moves to the next notation and writes the amounts on screen anew.</summary>
    public void NextNotation()
    {
        var next = NumberFormat.Next(NumberFormat.Current);
        NumberFormat.Set(next);
        ShowNotation();
        if (ManagerHelper.ScoreManager is { } score)
        {
            score.UpdateSkillSecondText();
            score.UpdateCashSecondText();
        }
    }

    /// <summary>Writes the portable save file into the data folder; its path (or why not) shows under the button.</summary>
    public void Export()
    {
        // What is in memory is saved first, so the file holds the progress on screen.
        ManagerHelper.ScoreManager?.SaveScores();
        Engine.Prefs.Flush();
        var now = GamePlatform.Clock.UtcNow;
        var folder = GamePlatform.Services.DataFolder;
        var file = Path.Combine(folder, "kadrel-export-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + SaveArchive.Extension);
        string text;
        try
        {
            var path = SaveExport.Write(folder, file, now);
            Engine.Clipboard.Set(path);
            Log.Info("Saves", $"Exported the saves to {path}");
            text = "Saved to " + path + " (the path is copied)";
        }
        catch (Exception e) when (e is SaveArchiveException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Saves", $"Could not export the saves: {e.Message}");
            text = "Could not export: " + e.Message;
        }

        if (exportResult is not null)
        {
            exportResult.Text = text;
            exportResult.SceneObject.SetActive(true);
        }
    }

    protected override void Start() => ShowNotation();

    private void ShowNotation()
    {
        if (notationText is not null)
        {
            notationText.Text = NotationCaption(NumberFormat.Current);
        }
    }
}
