using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.MiniGames;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.MiniGames;

/// <summary>Plays the practice games through the real scenes: the menu, the start and end screens, back to main.</summary>
public sealed class PracticeDriver(GameHarness game)
{
    public GameHarness Game { get; } = game;

    public string Scene => Game.Engine.Scenes.ActiveScene!.Name;

    public SceneBridge Bridge => SceneBridge.instance ?? throw new InvalidOperationException("no scene bridge");

    /// <summary>The active object of that name in the loaded scenes; fails when there is none.</summary>
    public SceneObject Named(string name) => Game.Engine.Find(name) ?? throw new InvalidOperationException($"no active object named '{name}' in '{Scene}'");

    public bool Has(string name) => Game.Engine.Find(name) is not null;

    /// <summary>Clicks the centre of the named object, as a player would.</summary>
    public void Press(string name) => Game.ClickAt(Named(name).Transform.WorldCenter);

    public string Text(string name) => Named(name).GetComponentInChildren<TextLabel>()?.Text ?? throw new InvalidOperationException($"no label on '{name}'");

    /// <summary>From the main screen: the practice button, then the game's play button; steps until the scene runs.</summary>
    public void OpenFromMenu(string sceneName)
    {
        Press("PracticeButton");
        Game.Step(10);
        PressInto(
            sceneName switch
            {
                GameScenes.Flappy => "FlappyButton",
                GameScenes.Reflex => "ReflexButton",
                _ => "QuickShootButton",
            },
            sceneName);
    }

    /// <summary>Presses the named object and steps until a newly built <paramref name="sceneName"/> runs its first frame.</summary>
    public void PressInto(string name, string sceneName)
    {
        var old = Game.Engine.Scenes.ActiveScene;
        Press(name);
        WaitForScene(sceneName, old);
    }

    /// <summary>Steps until a newly built <paramref name="sceneName"/> (not <paramref name="old"/>) is active and has run its first frame.</summary>
    public void WaitForScene(string sceneName, Kadrel.Engine.Core.Scene? old)
    {
        for (var i = 0; i < 30 && (Scene != sceneName || ReferenceEquals(Game.Engine.Scenes.ActiveScene, old)); i++)
        {
            Game.Step();
        }

        Assert.Equal(sceneName, Scene);
        Assert.NotSame(old, Game.Engine.Scenes.ActiveScene);
        Game.Step();
    }

    /// <summary>Steps until the condition holds, at most <paramref name="seconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, float seconds = 10f)
    {
        for (var t = 0f; !condition(); t += GameHarness.Frame)
        {
            if (t > seconds)
            {
                throw new TimeoutException($"not reached within {seconds} s");
            }

            Game.Step();
        }
    }

    /// <summary>Presses Back on the end popup and steps until main runs.</summary>
    public void BackToMain() => PressInto("BackButton", GameScenes.Main);

    /// <summary>Presses Play again on the end popup and steps until the game's scene runs anew.</summary>
    public void PlayAgain() => PressInto("PlayAgainButton", Scene);

    /// <summary>Presses and releases Escape within one frame and steps until main runs.</summary>
    public void EscapeToMain()
    {
        var old = Game.Engine.Scenes.ActiveScene;
        Game.Engine.Input.TapKey(Kadrel.Engine.Input.Key.Escape);
        WaitForScene(GameScenes.Main, old);
    }
}
