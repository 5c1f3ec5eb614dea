/*
 * Tests that the engine's layout pass runs again when something it reads has changed, and only
 * then. Build makes one scene with a panel, a masked and faded list, a badge and a popup, and
 * steps it once. For each named change, Apply alters that scene, and the kept layout is compared
 * with one from a new LayoutPass that has nothing to reuse. The other test counts passes over
 * frames that change nothing relevant. Snapshot turns draw list and rectangles into text, so
 * layouts compare line by line.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.Tests.Core;
using Kadrel.Engine.UI;

namespace Kadrel.Engine.Tests.UI;

public class LayoutPassTests
{
    /// <summary>
    /// Handles to the parts that Apply changes, filled in while the scene is being built.
    /// </summary>
    private sealed class Objects
    {
        public SceneObject Panel = null!;
        public SceneObject Row = null!;
        public SceneObject Badge = null!;
        public SceneObject Popup = null!;
        public CanvasGroup Group = null!;
        public RectMask Mask = null!;
        public Scene Scene = null!;
    }

    /// <summary>A panel with a masked, faded list of two rows and a badge, and a popup root in front.</summary>
    private static (GameEngine Engine, Objects Objects) Build()
    {
        var o = new Objects();
        var engine = EngineFixture.WithScene("s", scene =>
        {
            o.Scene = scene;
            o.Panel = scene.CreateRoot("Panel");
            o.Panel.Transform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(600, 800), Vector2.Zero);
            o.Panel.AddComponent<Image>();
            var list = o.Panel.CreateChild("List");
            list.Transform.Stretch(left: 20, top: 20, right: 20, bottom: 20);
            o.Mask = list.AddComponent<RectMask>();
            o.Group = list.AddComponent<CanvasGroup>();
            o.Row = list.CreateChild("Row");
            o.Row.Transform.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(300, 80));
            o.Row.AddComponent<Image>();
            list.CreateChild("Second").AddComponent<Image>();
            o.Badge = o.Panel.CreateChild("Badge");
            o.Badge.AddComponent<Image>();
            o.Popup = scene.CreateRoot("Popup", sortOrder: 5);
            o.Popup.Transform.Stretch();
            o.Popup.AddComponent<Image>().Color = new Color(0, 0, 0, 128);
        });
        // One step, so that the tests start from a scene that has already been through a frame and
        // not from one still waiting for its first.
        engine.Step(0.01f);
        return (engine, o);
    }

    /// <summary>
    /// Each name needs a case in Apply, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "moved", "anchored", "pivoted", "resized", "scaled", "turned", "hidden", "shown again", "faded",
        "made click-through", "made inert", "mask off", "group off", "group added", "mask added",
        "reparented", "sent to the front", "sorted behind", "destroyed",
        "root added", "child instantiated", "dormant child moved under a live parent", "scene switched",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_the_layout_reads_shows_in_the_next_pass(string change)
    {
        var (engine, o) = Build();
        List<string>? before = null;

        // The callback lets Apply choose when the earlier layout is noted, because some changes
        // need a frame of preparation first.
        Apply(change, engine, o, () => before = Snapshot(engine));
        engine.Step(0.01f);
        engine.Render(new NullGraphics());

        // What the engine's pass holds now against a pass made from nothing over the same scenes.
        var kept = Snapshot(engine);
        var fresh = new LayoutPass(engine.Scenes);
        fresh.Run();
        // Compares the draw lists; the next line compares the rectangles, by reading the objects
        // again after the new pass.
        Assert.Equal(Describe(fresh.Entries), Describe(engine.Layout.Entries));
        Assert.Equal(Snapshot(engine), kept);
        // Without this, a change that had no effect would pass the comparisons above and prove
        // nothing.
        Assert.NotEqual(before, kept); // the change is one the layout shows
    }

    [Fact]
    public void Frames_that_change_nothing_the_layout_reads_are_not_laid_out_again()
    {
        var (engine, o) = Build();
        // Build has already caused passes, so the count is compared with this start and not with
        // zero.
        var passes = engine.Layout.Passes;
        engine.Step(0.01f);
        engine.Render(new NullGraphics());
        engine.RefreshLayout();

        // The same values again, and what the layout does not read (a colour, a name).
        o.Row.Transform.AnchoredPosition = o.Row.Transform.AnchoredPosition;
        o.Group.Alpha = o.Group.Alpha;
        // The badge is already active and the popup already has order 5, so both lines set what is
        // there.
        o.Badge.SetActive(true);
        o.Popup.SortOrder = 5;
        o.Row.GetComponent<Image>()!.Color = new Color(200, 10, 10, 255);
        o.Badge.Name = "Renamed";
        engine.Step(0.01f);
        engine.Render(new NullGraphics());
        Assert.Equal(passes, engine.Layout.Passes);

        // The counterpart: one unit of movement must cost exactly one pass, although both the step
        // and the render could ask for it.
        o.Row.Transform.AnchoredPosition += new Vector2(0, 1);
        engine.Step(0.01f);
        engine.Render(new NullGraphics());
        Assert.Equal(passes + 1, engine.Layout.Passes);
    }

    /// <summary>Makes the change; <paramref name="mark"/> notes the layout just before its last step.</summary>
    private static void Apply(string change, GameEngine engine, Objects o, Action mark)
    {
        var row = o.Row.Transform;
        // These three prepare the scene and step it first, so they call mark themselves; marking
        // here would count the preparation as the change.
        if (change is not ("shown again" or "group off" or "dormant child moved under a live parent"))
        {
            mark();
        }

        switch (change)
        {
            case "moved": row.AnchoredPosition += new Vector2(7, 3); break;
            case "anchored": row.AnchorMin = row.AnchorMax = new Vector2(0.2f, 0.4f); break;
            case "pivoted": o.Row.Parent!.Transform.Pivot = Vector2.Zero; break; // stretched: its pivot places it
            case "resized": o.Panel.Transform.SizeDelta = new Vector2(500, 700); break;
            case "scaled": o.Panel.Transform.LocalScale = new Vector2(1.5f, 1.5f); break;
            case "turned": row.Rotation = 12f; break;
            case "hidden": o.Badge.SetActive(false); break;
            case "shown again":
                // Moved while hidden, where the pass does not go: it must be placed when it shows.
                o.Badge.SetActive(false);
                o.Badge.Transform.AnchoredPosition = new Vector2(5, 5);
                // A frame passes while the badge is hidden, so its move is already past when it is
                // shown.
                engine.Step(0.01f);
                mark();
                o.Badge.SetActive(true);
                break;
            case "faded": o.Group.Alpha = 0.25f; break;
            case "made click-through": o.Group.BlocksRaycasts = false; break;
            case "made inert": o.Group.Interactable = false; break;
            case "mask off": o.Mask.Enabled = false; break;
            case "group off":
                // Gives the group a visible effect and lays it out, so that switching the group
                // off has something to undo.
                o.Group.Alpha = 0.5f;
                engine.Step(0.01f);
                mark();
                o.Group.Enabled = false;
                break;
            case "group added": o.Badge.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "mask added": o.Badge.AddComponent<RectMask>(); break;
            case "reparented": o.Badge.SetParent(o.Row); break;
            case "sent to the front": o.Row.SetAsLastSibling(); break;
            case "sorted behind": o.Popup.SortOrder = -1; break;
            case "destroyed": engine.Destroy(o.Row); break;
            case "root added": o.Scene.CreateRoot("Late", sortOrder: 2); break;
            case "child instantiated": engine.Instantiate(new SceneObject("Made"), o.Panel); break;
            case "dormant child moved under a live parent":
                var dormant = new SceneObject("Dormant");
                // Added with AddChild and not through Instantiate; the step then lets a frame
                // pass, so only the later move is left to be noticed.
                o.Panel.AddChild(dormant);
                engine.Step(0.01f);
                mark();
                dormant.Transform.AnchoredPosition = new Vector2(40, 40);
                break;
            case "scene switched":
                engine.Scenes.Register("other", s => s.CreateRoot("Other").Transform.Stretch(left: 10));
                engine.Scenes.LoadScene("other");
                break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>
    /// The list keeps the draw order, so a change that only reorders objects shows as well.
    /// </summary>
    private static List<string> Describe(List<DrawEntry> entries) =>
        entries.Select(e => $"{e.Object.Path} {e.Kind} {e.Alpha} {e.Interactive} {e.Clip}").ToList();

    /// <summary>The draw list and every object's rectangle on the canvas, as the last pass left them.</summary>
    private static List<string> Snapshot(GameEngine engine)
    {
        var lines = Describe(engine.Layout.Entries);
        // Either scene may be missing, which the loop below treats as having no roots.
        foreach (var scene in new[] { engine.Scenes.ActiveScene, engine.Scenes.Persistent })
        {
            foreach (var root in scene?.RootObjects ?? [])
            {
                Add(root);
            }
        }

        return lines;

        void Add(SceneObject obj)
        {
            var t = obj.Transform;
            // Hidden objects are listed too, with their active state, so hiding one changes the
            // text even where its rectangle stays.
            lines.Add($"{obj.Path} {t.Size} {t.World} {obj.ActiveInHierarchy}");
            foreach (var child in obj.Children)
            {
                Add(child);
            }
        }
    }
}
