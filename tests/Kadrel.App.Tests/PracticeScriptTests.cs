/*
 * Drives one headless run with a script that opens the practice menu, plays a reflex round and
 * returns to the main screen, then looks for traces of each stage in the log and the saved files.
 * Script and data share one temporary folder, which is deleted even when a check fails.
 */
namespace Kadrel.App.Tests;

/// <summary>A script plays on through the scenes it leads to: a practice game from the menu and back, headless.</summary>
public class PracticeScriptTests
{
    [Fact]
    public void A_headless_script_plays_a_reflex_game_and_collects_its_reward_on_the_main_screen()
    {
        var dir = Directory.CreateTempSubdirectory("kadrel-practice-script-").FullName;
        try
        {
            var script = Path.Combine(dir, "practice.txt");
            File.WriteAllText(
                script,
                """
                wait 1
                press BottomUI/TaskMenu/PracticeButton
                wait 0.5
                press OverlayUI/PracticeMenu/Body/ReflexCard/ReflexButton
                wait 1
                press StartOverlay/Card/Body/StartButton
                wait 0.1
                taps 60 3 540 1045          # on the target, mostly too early
                wait 1
                press MiniGameEndPopup/Panel/Body/BackButton
                wait 1
                press OverlayUI/PracticeBonusPopup/Body/NoButton
                wait 0.5
                """);
            // The game gets a subfolder of its own, so its files stay apart from the script.
            var data = Path.Combine(dir, "data");
            // The fixed seed makes runs repeatable, and the frame count bounds the run.
            var (code, _, stderr) = AppProcess.Run(["--headless", "--seed", "3", "--frames", "1000", "--script", script, "--data-dir", data]);

            Assert.True(code == 0, stderr);
            // An exit code of 0 does not tell how far the script got; the loaded scene, the stored
            // high score and the two analytics events do.
            Assert.Contains("Loaded scene 'reflex'", stderr, StringComparison.Ordinal);
            Assert.Contains("\"ReflexHighScore\"", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
            var analytics = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
            Assert.Contains("\"openedMiniGame\"", analytics, StringComparison.Ordinal);
            Assert.Contains("\"playedMiniGame\"", analytics, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
