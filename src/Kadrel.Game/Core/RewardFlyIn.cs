using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;
using Kadrel.Game.UI;

namespace Kadrel.Game.Core;

/// <summary>
/// The reward fly-in shared by every manager that pays something: an amount label built from a
/// template at a position, flown to a balance display, removing itself when it arrives. Nothing
/// flies for an amount of nothing: a "0.000" on its way reads as a reward that went missing.
/// </summary>
public static class RewardFlyIn
{
    /// <summary>Builds the label under <paramref name="parent"/> and starts its flight to the object named <paramref name="targetName"/>.</summary>
    public static SceneObject? Launch(
        GameEngine engine,
        Template? template,
        string labelChild,
        double amount,
        Vector2 from,
        SceneObject? parent,
        string targetName,
        float duration,
        Ease ease) =>
        Launch(engine, template, labelChild, amount, from, parent, engine.Find(targetName), duration, ease);

    public static SceneObject? Launch(
        GameEngine engine,
        Template? template,
        string labelChild,
        double amount,
        Vector2 from,
        SceneObject? parent,
        SceneObject? target,
        float duration,
        Ease ease)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (template is null || !(amount > 0))
        {
            return null;
        }

        var obj = engine.Instantiate(template, parent);
        obj.Transform.Rotation = 0;
        obj.Transform.SetWorldPosition(from);
        if (obj.FindDescendant(labelChild)?.GetComponent<TextLabel>() is { } label)
        {
            label.Text = Utility.ShortenNumber(amount);
        }

        var destroy = obj.GetComponentInChildren<DestroyScript>(includeInactive: true);
        var to = target?.Transform.WorldCenter ?? from;
        engine.Tweens.Move(obj, to, duration, ease, destroy is null ? () => engine.Destroy(obj) : destroy.DestroyObject);
        return obj;
    }
}
