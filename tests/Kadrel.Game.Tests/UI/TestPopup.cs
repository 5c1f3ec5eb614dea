using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Platform;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tests.UI;

/// <summary>A plain popup template (a card with a <see cref="BasePopup"/>), standing in for the popups other screens build.</summary>
internal static class TestPopup
{
    public static Template Make(string name) => new(name, () =>
    {
        var root = new SceneObject(name);
        root.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        root.AddComponent<Image>().Color = new Color(40, 50, 80);
        root.AddComponent<BasePopup>();
        return root;
    });

    /// <summary>Closes the first open instance of the template, as its close button would.</summary>
    public static void Close(GameEngine engine, string name)
    {
        var popup = engine.Find(name) ?? throw new InvalidOperationException($"'{name}' is not open");
        popup.GetComponent<BasePopup>()!.onClose();
    }
}

/// <summary>Records the analytics events of the game it is given to.</summary>
internal sealed class AnalyticsRecorder : IAnalytics
{
    public List<(string Name, string? Popup)> Events { get; } = [];

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? values) =>
        Events.Add((name, values is not null && values.TryGetValue("name", out var v) ? v as string : null));
}
