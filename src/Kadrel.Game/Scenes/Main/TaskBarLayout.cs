using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Records;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>The slim progress bar of the mission and achievement rows: a dark track and a fill from the left.</summary>
public static class TaskBarLayout
{
    public static TaskProgressBar Build(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var barObj = Node(parent, name, anchor, position, size);
        Card(barObj, Theme.BarTrack, size.Y / 2, raycast: false);
        var fillObj = Fill(barObj, "Fill");
        Card(fillObj, fill, size.Y / 2, raycast: false);
        var slider = barObj.AddComponent<Slider>();
        slider.Fill = fillObj;
        slider.Value = 0f;
        var bar = barObj.AddComponent<TaskProgressBar>();
        bar.slider = slider;
        return bar;
    }
}
