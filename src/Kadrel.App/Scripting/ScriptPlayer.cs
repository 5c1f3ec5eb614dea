using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.Hosting;

namespace Kadrel.App.Scripting;

/// <summary>
/// Plays an input script in game time from the first frame of "main", and on through every scene
/// it leads to (the practice games and back): before each frame it puts the due clicks and keys
/// into the engine's input; screenshots are taken after the frame is drawn. Objects are found as
/// the engine finds them: a bare name is the first active object of that name, a path starts at a
/// root object.
/// </summary>
public sealed class ScriptPlayer(IReadOnlyList<ScriptStep> steps, string startScene)
{
    private int index;
    private double clock;
    private double stepStart = -1;
    private int tapsDone;
    private string? pendingScreenshot;
    private int pendingScreenshotLine;
    private bool started;

    public bool Finished => index >= steps.Count && pendingScreenshot is null;

    /// <summary>Feeds the input of the coming frame.</summary>
    public void BeforeFrame(GameEngine engine, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(engine);
        started |= engine.Scenes.ActiveScene?.Name == startScene;
        if (!started)
        {
            return;
        }

        clock += deltaTime;
        while (index < steps.Count)
        {
            var step = steps[index];
            if (stepStart < 0)
            {
                stepStart = clock;
            }

            if (!Run(engine, step))
            {
                return;
            }

            index++;
            stepStart = -1;
            tapsDone = 0;

            // A screenshot shows this frame as drawn: the steps after it wait for the next frame.
            if (step.Kind == ScriptStepKind.Screenshot)
            {
                return;
            }
        }
    }

    /// <summary>Takes a screenshot a step asked for, once the frame is on screen.</summary>
    public void AfterDraw(IPlatformHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (pendingScreenshot is null)
        {
            return;
        }

        var path = pendingScreenshot;
        pendingScreenshot = null;
        if (!host.SaveScreenshot(path))
        {
            throw new ScriptException($"line {pendingScreenshotLine}: could not write the screenshot '{path}'");
        }
    }

    /// <summary>Runs a step; false while it is still waiting for its time.</summary>
    private bool Run(GameEngine engine, ScriptStep step)
    {
        var input = engine.Input;
        switch (step.Kind)
        {
            case ScriptStepKind.Wait:
                return clock - stepStart >= step.Seconds - 1e-6;
            case ScriptStepKind.Click:
                input.Click(step.Position);
                return true;
            case ScriptStepKind.Taps:
                // One tap per frame at most; taps fall due at their rate from the step's start.
                var due = (int)Math.Floor(((clock - stepStart) * step.PerSecond) + 1e-6) + 1;
                if (tapsDone < Math.Min(due, step.Count))
                {
                    input.Click(step.Position);
                    tapsDone++;
                }

                return tapsDone >= step.Count;
            case ScriptStepKind.Press:
                var target = engine.FindActive(step.Text)
                    ?? throw new ScriptException($"line {step.Line}: no active object at '{step.Text}'");

                // An object shown during the last frame is laid out only in the next one.
                engine.RefreshLayout();
                input.Click(target.Transform.WorldCenter);
                return true;
            case ScriptStepKind.WaitFor:
                if (engine.FindActive(step.Text) is not null)
                {
                    return true;
                }

                if (clock - stepStart >= step.Seconds - 1e-6)
                {
                    throw new ScriptException($"line {step.Line}: no active object at '{step.Text}' after {step.Seconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
                }

                return false;
            case ScriptStepKind.Key:
                input.TapKey(step.Key);
                return true;
            case ScriptStepKind.Drop:
                input.DropFiles([Path.GetFullPath(step.Text)]);
                return true;
            case ScriptStepKind.Scroll:
                // The mouse wheel over a point: negative notches scroll a list down.
                input.MovePointer(step.Position);
                input.AddScroll(step.Count);
                return true;
            case ScriptStepKind.Screenshot:
                pendingScreenshot = step.Text;
                pendingScreenshotLine = step.Line;
                return true;
            default:
                return true;
        }
    }
}
