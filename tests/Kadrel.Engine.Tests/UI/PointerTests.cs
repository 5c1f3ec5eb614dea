/*
 * Checks which UI element a pointer press or click reaches, by feeding input to a whole engine and
 * stepping it. Build makes a shared layout of area, button, masked row and hidden popup, whose
 * handlers count into a Layers object that the tests read. Input waits in a queue until
 * engine.Step dispatches it, so a test has to step before it asserts. The canvas edge theory
 * builds its own smaller scene instead.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.Tests.Core;
using Kadrel.Engine.UI;

namespace Kadrel.Engine.Tests.UI;

public class PointerTests
{
    private sealed class Layers
    {
        public int AreaPresses;
        public int ButtonClicks;
        public SceneObject Popup = null!;
        public CanvasGroup PopupGroup = null!;
        public SceneObject Clipped = null!;
    }

    /// <summary>A play area at the back, a button in it, and a popup with a full-screen dim layer in front.</summary>
    private static (GameEngine, Layers) Build()
    {
        var layers = new Layers();
        var engine = EngineFixture.WithScene("s", scene =>
        {
            var area = scene.CreateRoot("Area");
            area.Transform.Stretch();
            area.AddComponent<Image>().Color = Color.Clear;
            // Counts presses, not completed clicks. The button is a child of this area, yet the
            // tests expect a press on the button to leave this count alone.
            area.AddComponent<PointerArea>().Pressed += _ => layers.AreaPresses++;

            var buttonObj = area.CreateChild("Button");
            buttonObj.Transform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100), Vector2.Zero);
            buttonObj.AddComponent<Image>();
            buttonObj.AddComponent<Button>().OnClick.AddListener(() => layers.ButtonClicks++);

            var label = buttonObj.CreateChild("Label");
            label.Transform.Stretch();
            label.AddComponent<TextLabel>().Text = "Go";

            var list = area.CreateChild("List");
            // The mask spans x 600 to 800 and y 100 to 300. The row starts 300 along y from the
            // list's origin, so it spans y 400 to 500 and lies wholly outside the mask.
            list.Transform.Place(Vector2.Zero, new Vector2(600, 100), new Vector2(200, 200), Vector2.Zero);
            list.AddComponent<RectMask>();
            layers.Clipped = list.CreateChild("Row");
            layers.Clipped.Transform.Place(Vector2.Zero, new Vector2(0, 300), new Vector2(200, 100), Vector2.Zero);
            layers.Clipped.AddComponent<Image>();

            layers.Popup = scene.CreateRoot("Popup", sortOrder: 100);
            layers.Popup.Transform.Stretch();
            layers.Popup.AddComponent<Image>().Color = new Color(0, 0, 0, 128);
            layers.PopupGroup = layers.Popup.AddComponent<CanvasGroup>();
            // Starts hidden, because while shown it would take the presses meant for the area and
            // the button.
            layers.Popup.SetActive(false);
        });
        engine.Step(0.01f);
        return (engine, layers);
    }

    /// <summary>
    /// Queues a press and release at one point, then runs a frame, so the handlers have run by the
    /// time this returns.
    /// </summary>
    private static void Click(GameEngine engine, Vector2 at)
    {
        engine.Input.Click(at);
        engine.Step(0.01f);
    }

    /// <summary>
    /// The buttons span x -100 to 100, y 100 to 300, and x 980 to 1180, y 1820 to 2020. Every point
    /// lies inside one of them, so an expected 0 comes from the point being off the canvas (x -50,
    /// x 1130 or y 1970) and not from missing the button.
    /// </summary>
    [Theory]
    [InlineData(-50f, 150f, 0)]
    [InlineData(50f, 150f, 1)]
    [InlineData(1130f, 1870f, 0)]
    [InlineData(1030f, 1970f, 0)]
    [InlineData(1030f, 1870f, 1)]
    public void What_lies_off_the_canvas_takes_no_press_from_the_bars_beside_it(float x, float y, int clicks)
    {
        var count = 0;
        var engine = EngineFixture.WithScene("s", scene =>
        {
            // Buttons half out of view, as menus slid away behind a popup are.
            foreach (var (at, pivot) in new[] { (new Vector2(-100, 100), Vector2.Zero), (new Vector2(980, 1820), Vector2.Zero) })
            {
                var button = scene.CreateRoot("Half out");
                button.Transform.Place(Vector2.Zero, at, new Vector2(200, 200), pivot);
                button.AddComponent<Image>();
                button.AddComponent<Button>().OnClick.AddListener(() => count++);
            }
        });
        engine.Step(0.01f);

        Click(engine, new Vector2(x, y));
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void A_press_goes_to_the_front_most_element_and_labels_do_not_take_it()
    {
        var (engine, layers) = Build();
        Click(engine, new Vector2(150, 150)); // on the button, under its label
        Click(engine, new Vector2(700, 1500)); // on the bare area
        Assert.Equal(1, layers.ButtonClicks);
        Assert.Equal(1, layers.AreaPresses);
    }

    [Fact]
    public void A_dimming_layer_keeps_presses_from_everything_behind_it_until_it_lets_them_through()
    {
        var (engine, layers) = Build();
        layers.Popup.SetActive(true);
        Click(engine, new Vector2(150, 150));
        Click(engine, new Vector2(700, 1500));
        Assert.Equal(0, layers.ButtonClicks);
        Assert.Equal(0, layers.AreaPresses);

        // The popup stays active and only its group stops blocking. A count of 1 afterwards, not
        // 2, also shows that the click blocked earlier is not delivered late.
        layers.PopupGroup.BlocksRaycasts = false;
        Click(engine, new Vector2(150, 150));
        Assert.Equal(1, layers.ButtonClicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_element()
    {
        var (engine, layers) = Build();
        // Press and release are dispatched in separate frames, with the pointer moved from the
        // button to the bare area in between.
        engine.Input.MovePointer(new Vector2(150, 150));
        engine.Input.SetPointerButton(true);
        engine.Step(0.01f);
        engine.Input.MovePointer(new Vector2(700, 1500));
        engine.Input.SetPointerButton(false);
        engine.Step(0.01f);
        Assert.Equal(0, layers.ButtonClicks);
    }

    [Fact]
    public void A_mask_hides_and_unhits_what_lies_outside_it()
    {
        var (engine, layers) = Build();
        Click(engine, new Vector2(650, 450)); // inside the row, outside the list's mask
        Assert.Equal(1, layers.AreaPresses);
        // The row is still active, so it was the mask and not a disabled object that let the press
        // through to the area.
        Assert.True(layers.Clipped.ActiveInHierarchy);
    }

    [Fact]
    public void Every_press_and_release_between_two_frames_is_dispatched_in_order_where_it_happened()
    {
        var (engine, layers) = Build();
        var input = engine.Input;

        // Three clicks on the button, one on the bare area and a press left held, all in one frame.
        for (var i = 0; i < 3; i++)
        {
            input.Click(new Vector2(150, 150));
        }

        input.Click(new Vector2(700, 1500));
        input.MovePointer(new Vector2(150, 150));
        input.SetPointerButton(true);
        // Three button clicks, the area click and the held press make 5. Each keeps the position
        // it was made at, although the pointer has moved since.
        Assert.Equal(5, input.PointerPressCount);
        engine.Step(0.01f);
        Assert.Equal(3, layers.ButtonClicks);
        Assert.Equal(1, layers.AreaPresses);

        // The held press becomes a click when it is released.
        Assert.Equal(0, input.PointerPressCount);
        // The pointer has not moved since the held press, so the release lands on the button and
        // takes the count from 3 to 4.
        input.SetPointerButton(false);
        engine.Step(0.01f);
        Assert.Equal(4, layers.ButtonClicks);
    }
}
