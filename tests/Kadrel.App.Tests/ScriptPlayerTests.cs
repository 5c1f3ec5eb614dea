/*
 * Pins down how press and waitfor look up objects, when a wait gives up, and how that failure
 * leaves the app. Most tests build a small engine with MainWith, parse a script and call
 * BeforeFrame by hand, with engine.Step between calls to play out frames. The scene holds two
 * objects named Go at different places, so the pointer position tells which one was pressed. The
 * last test runs the same failure through the app and reads its exit code and stderr.
 */
using System.Numerics;
using Kadrel.App.Scripting;
using Kadrel.Engine.Core;
using Kadrel.Game.Core;

namespace Kadrel.App.Tests;

/// <summary>Script steps that find objects: press by a bare name or a path, and waitfor with its limit.</summary>
public class ScriptPlayerTests
{
    /// <summary>
    /// Where Menu/Go sits; Second is the place of Panel/Row/Go. They must differ, or a press on the
    /// wrong Go would pass unnoticed.
    /// </summary>
    private static readonly Vector2 First = new(200, 300);
    private static readonly Vector2 Second = new(700, 1500);

    [Theory]
    [InlineData("press Go", 700, 1500)]            // the first active "Go"; the one in the hidden menu is skipped
    [InlineData("press Menu/Go", -1, -1)]          // the path reaches the hidden one: an error
    [InlineData("press Panel/Row/Go", 700, 1500)]
    public void Press_clicks_the_first_active_object_of_a_bare_name_or_the_one_at_a_path(string line, float x, float y)
    {
        var engine = MainWith(hiddenMenu: true);
        var player = new ScriptPlayer(InputScript.Parse(line, "s.txt"), "main");

        // A negative x marks the rows that expect an error instead of a click.
        if (x < 0)
        {
            var e = Assert.Throws<ScriptException>(() => player.BeforeFrame(engine, 0.1f));
            // Cutting six characters removes "press " and leaves the path, so "press Menu/Go"
            // expects 'Menu/Go' in the message.
            Assert.Equal($"line 1: no active object at '{line[6..]}'", e.Message);
            return;
        }

        player.BeforeFrame(engine, 0.1f);
        Assert.True(engine.Input.PointerPressed);
        Assert.Equal(new Vector2(x, y), engine.Input.PointerPosition);
    }

    [Fact]
    public void Waitfor_holds_the_next_steps_until_the_object_is_active()
    {
        var engine = MainWith(hiddenMenu: true);
        var player = new ScriptPlayer(InputScript.Parse("waitfor Menu/Go 2\npress Menu/Go", "s.txt"), "main");

        // Five frames of 0.1 s use 0.5 s of the 2 s limit, so the step must neither give up nor
        // let the press through.
        for (var i = 0; i < 5; i++)
        {
            player.BeforeFrame(engine, 0.1f);
            engine.Step(0.1f);
            Assert.False(engine.Input.PointerPressed);
        }

        // FindPath returns the menu although it is hidden, while the script's lookup takes only
        // active objects. Showing the menu makes its child Go active too.
        engine.FindPath("Menu")!.SetActive(true);
        // A single call completes the waitfor and also runs the press behind it, which is why the
        // player is already finished afterwards.
        player.BeforeFrame(engine, 0.1f);

        Assert.True(player.Finished);
        Assert.Equal(First, engine.Input.PointerPosition);
    }

    [Fact]
    public void Waitfor_fails_the_run_once_its_seconds_have_passed_and_not_before()
    {
        var engine = MainWith(hiddenMenu: true);
        var player = new ScriptPlayer(InputScript.Parse("wait 1\nwaitfor Nowhere 0.5", "s.txt"), "main");
        // Fifteen frames of 0.1 s cover the 1 s wait plus the 0.5 s limit, so the limit counts
        // from when waitfor begins, not from the start of the script. A throw inside this loop
        // would fail the test as too early; the sixteenth call must throw.
        for (var i = 0; i < 15; i++)
        {
            player.BeforeFrame(engine, 0.1f);
            engine.Step(0.1f);
        }

        var e = Assert.Throws<ScriptException>(() => player.BeforeFrame(engine, 0.1f));
        Assert.Equal("line 2: no active object at 'Nowhere' after 0.5 s", e.Message);
    }

    [Theory]
    [InlineData("waitfor Go", "s.txt:1: cannot read 'waitfor Go'")]
    [InlineData("waitfor Go soon", "s.txt:1: SECONDS must be a number, not 'soon'")]
    [InlineData("waitfor Go -1", "s.txt:1: SECONDS must not be negative")]
    public void A_bad_waitfor_line_is_named_with_its_number(string line, string expectedStart)
    {
        // These mistakes are found while parsing, before a player exists, so the message starts
        // with the file name; errors at run time start with "line N".
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(line, "s.txt"));
        Assert.StartsWith(expectedStart, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_waitfor_that_runs_out_ends_the_game_with_exit_code_2_and_one_line()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kadrel-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "s.txt");
            File.WriteAllText(script, "waitfor NoSuchButton 0.5\n");

            // The frame cap only bounds the run: code 2 shows that the script's failure ended it.
            var (code, _, stderr) = AppProcess.Run(["--headless", "--frames", "300", "--data-dir", dir, "--script", script]);

            Assert.Equal(2, code);
            Assert.Single(stderr.Split('\n'), l => l.Contains("no active object", StringComparison.Ordinal));
            Assert.Contains($"kadrel-clicker: {script}:line 1: no active object at 'NoSuchButton' after 0.5 s", stderr, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>"main" with a menu (first, hidden or not) and a panel, each holding an object "Go".</summary>
    private static GameEngine MainWith(bool hiddenMenu)
    {
        var engine = new GameEngine(GameSettings.Engine);
        engine.Scenes.Register("main", scene =>
        {
            // Menu comes before Panel, so a bare-name search that ignored the active state would
            // meet the hidden Go first and click at (200, 300).
            var menu = scene.CreateRoot("Menu");
            menu.Transform.Stretch();
            menu.CreateChild("Go").Transform.Place(Vector2.Zero, First, new Vector2(50, 50), new Vector2(0.5f, 0.5f));
            menu.SetActive(!hiddenMenu);
            var panel = scene.CreateRoot("Panel");
            panel.Transform.Stretch();
            var row = panel.CreateChild("Row");
            row.Transform.Stretch();
            row.CreateChild("Go").Transform.Place(Vector2.Zero, Second, new Vector2(50, 50), new Vector2(0.5f, 0.5f));
        });
        // LoadScene only asks for the scene. The step of zero seconds builds it, and the next step
        // gives it one ordinary frame before a test begins.
        engine.Scenes.LoadScene("main");
        engine.Step(0);
        engine.Step(0.1f);
        return engine;
    }
}
