/*
 * Checks the widgets one at a time: group opacity, wrapped labels, sliders, click events,
 * animations, recycling lists and tweens. Most tests build a small scene through EngineFixture and
 * keep a widget from the building callback in a local variable. They then step or render the
 * engine and read the outcome. Rendering goes to RecordingGraphics, which turns each draw call
 * into a string so that order and alpha can be compared, and Numbers plays the same part for list
 * rows.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.Tests.Core;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;

namespace Kadrel.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>Graphics that records what would be drawn.</summary>
    private sealed class RecordingGraphics : IGraphics
    {
        public List<string> Calls { get; } = [];

        public void FillRect(in DrawQuad quad, Color color, float cornerRadius) => Calls.Add($"rect a{color.A}");

        public void DrawSprite(Sprite sprite, in DrawQuad quad, Color tint, bool grey) => Calls.Add($"sprite {sprite.Name} a{tint.A} grey={grey}");

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color, bool bold) => Calls.Add($"text {text} a{color.A}");

        /// <summary>
        /// Every character is half the font size wide, which makes line breaks predictable without
        /// a real font.
        /// </summary>
        public Vector2 MeasureText(string text, float fontSize, bool bold) => new(text.Length * fontSize * 0.5f, fontSize);
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_tree_and_an_invisible_group_draws_nothing()
    {
        CanvasGroup? group = null;
        var engine = EngineFixture.WithScene("s", scene =>
        {
            var root = scene.CreateRoot("Panel");
            root.AddComponent<Image>().Color = new Color(255, 255, 255, 200);
            group = root.AddComponent<CanvasGroup>();
            var child = root.CreateChild("Icon");
            child.AddComponent<Image>().Sprite = new Sprite("icon", "<svg/>", 10, 10);
            child.CreateChild("Text").AddComponent<TextLabel>().Text = "Hi";
        });
        group!.Alpha = 0.5f;
        var g = new RecordingGraphics();
        engine.Render(g);
        // The group on the panel scales the panel's own image, 200 * 0.5 = 100, and its
        // descendants, 255 * 0.5 = 127.5, rounded to 128.
        Assert.Equal(["rect a100", "sprite icon a128 grey=False", "text Hi a128"], g.Calls);

        group.Alpha = 0;
        g.Calls.Clear();
        engine.Render(g);
        Assert.Empty(g.Calls);
    }

    [Fact]
    public void A_wrapped_label_breaks_at_spaces_to_fit_its_width()
    {
        TextLabel? label = null;
        var engine = EngineFixture.WithScene("s", scene =>
        {
            var obj = scene.CreateRoot("L");
            obj.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 200), Vector2.Zero);
            label = obj.AddComponent<TextLabel>();
            label.FontSize = 20; // 10 px a character with the recording measure
            label.Wrap = true;
            label.Text = "aaaa bbbb cccc";
        });
        var g = new RecordingGraphics();
        engine.Render(g);
        // "aaaa bbbb" is nine characters or 90 px and fits in 100; adding " cccc" would make 140,
        // so the last word moves down.
        Assert.Equal(["text aaaa bbbb a255", "text cccc a255"], g.Calls);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_slider_clamps_its_value_and_stretches_its_fill(float set, float expected)
    {
        Slider? slider = null;
        SceneObject? fill = null;
        EngineFixture.WithScene("s", scene =>
        {
            var bar = scene.CreateRoot("Bar");
            fill = bar.CreateChild("Fill");
            slider = bar.AddComponent<Slider>();
            slider.Fill = fill;
        });
        slider!.Value = set;
        Assert.Equal(expected, slider.Value);
        // The fill's right anchor follows the value, and at zero the fill is deactivated instead
        // of being left with no width.
        Assert.Equal(expected, fill!.Transform.AnchorMax.X);
        Assert.Equal(expected > 0, fill.ActiveSelf);
    }

    [Fact]
    public void A_listener_removed_during_a_click_still_hears_that_click_but_not_the_next()
    {
        var e = new ClickEvent();
        var heard = new List<string>();
        // A named local function gives equal delegates for adding and removing, which
        // RemoveListener needs to find the listener.
        void Second() => heard.Add("second");
        e.AddListener(() =>
        {
            heard.Add("first");
            e.RemoveListener(Second);
        });
        e.AddListener(Second);
        e.Invoke();
        // On this call the first listener removes Second again, when it is no longer registered,
        // and that must do no harm.
        e.Invoke();
        Assert.Equal(["first", "second", "first"], heard);
    }

    [Fact]
    public void An_animation_state_samples_its_keys_and_calls_its_end_once()
    {
        AnimationPlayer? player = null;
        var engine = EngineFixture.WithScene("s", scene =>
        {
            var obj = scene.CreateRoot("Banner");
            obj.CreateChild("Icon");
            player = obj.AddComponent<AnimationPlayer>();
        });
        var ends = 0;
        player!.AddClip(
            new AnimationClip("Pop", 1f, new AnimationTrack("Icon", AnimatedProperty.LocalScale, new Keyframe(0, Vector2.Zero), new Keyframe(1, new Vector2(2, 2)))),
            () => ends++);
        // At speed 2 a step of 0.25 s advances the clip by 0.5 s, half of its one-second length,
        // so the scale is then halfway between 0 and 2.
        player.Speed = 2f;
        engine.Step(0.01f);
        player.Play("Pop");
        var icon = player.SceneObject.FindChild("Icon")!;
        // Play applies the first key at once; no step has run since.
        Assert.Equal(0f, icon.Transform.LocalScale.X);
        engine.Step(0.25f);
        Assert.Equal(1f, icon.Transform.LocalScale.X, 4);
        engine.Step(0.25f);
        // The clip already ended on the step before, so this extra one checks that the end
        // callback is not called again.
        engine.Step(0.25f);
        Assert.Equal(2f, icon.Transform.LocalScale.X);
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// A list source that logs each index it is asked to fill, so a test can tell which rows were
    /// built or refilled.
    /// </summary>
    private sealed class Numbers(int count) : IRecyclingListSource
    {
        public int ItemCount { get; set; } = count;

        public List<int> Filled { get; } = [];

        public void FillRow(SceneObject row, int index)
        {
            Filled.Add(index);
            row.Name = "item" + index;
        }
    }

    [Fact]
    public void A_recycling_list_builds_only_the_rows_it_shows_and_refills_them_as_it_scrolls()
    {
        RecyclingList? list = null;
        var source = new Numbers(25);
        var engine = EngineFixture.WithScene("s", scene =>
        {
            var obj = scene.CreateRoot("List");
            obj.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(800, 1000), Vector2.Zero);
            obj.AddComponent<Image>();
            list = obj.AddComponent<RecyclingList>();
            list.RowTemplate = new Template("Row", () => new SceneObject("Row"));
            list.Source = source;
            list.RowHeight = 184;
            list.Spacing = 16;
            list.Padding = 16;
        });
        engine.Step(0.01f);
        engine.Step(0.01f);
        Assert.Equal(6, list!.Rows.Count); // ceil(1000 / 200) + 1
        // Two steps have run but each index appears once, so a step without scrolling refills
        // nothing.
        Assert.Equal([0, 1, 2, 3, 4, 5], source.Filled);

        engine.Input.AddScroll(-5); // 600 px down
        engine.Step(0.01f);
        Assert.NotNull(list.RowFor(3));
        Assert.Null(list.RowFor(0));
        // Rows that left the view are reused for those that entered, so the number of row objects
        // stays the same.
        Assert.Equal(6, list.Rows.Count);

        source.ItemCount = 2;
        list.ScrollToTop();
        // The smaller item count takes effect in ScrollToTop itself, with no step after it;
        // surplus rows are deactivated, hence the count of active ones.
        Assert.Equal(2, list.Rows.Count(r => r.ActiveSelf));
    }

    [Fact]
    public void A_tween_fades_a_group_through_its_alpha()
    {
        CanvasGroup? group = null;
        var engine = EngineFixture.WithScene("s", scene => group = scene.CreateRoot("G").AddComponent<CanvasGroup>());
        engine.Tweens.Alpha(group!.SceneObject, 0f, 0.5f, Ease.Linear);
        engine.Step(0.25f);
        // Half of the 0.5 s has passed, so a linear fade from 1 to 0 stands at 0.5.
        Assert.Equal(0.5f, group.Alpha, 3);
    }
}
