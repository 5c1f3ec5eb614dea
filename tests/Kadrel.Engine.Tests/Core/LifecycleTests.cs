/*
 * Fixes the order in which the engine calls a component's lifecycle methods, from waking to
 * teardown. Recorder components write each call into a shared list, and the tests compare that
 * list with the exact expected sequence. WithScene has already run one step when it returns, so
 * waking and starting are in the log by then; tests that study later frames clear the log first.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using static Kadrel.Engine.Tests.Core.EngineFixture;

namespace Kadrel.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_scene_wakes_every_component_before_any_starts_starts_them_before_its_first_frame_and_updates_in_creation_order()
    {
        var log = new List<string>();
        var engine = WithScene("s", scene =>
        {
            var a = scene.CreateRoot("A");
            Add(a, log, "a1");
            Add(a.CreateChild("child"), log, "c");
            Add(scene.CreateRoot("B"), log, "b");
        });

        // Awake and OnEnable run as a pair for each component, parent before child, and Start
        // follows only when the whole scene is awake. No Update appears, because the step that
        // loads a scene does not update it.
        Assert.Equal(["a1.Awake", "a1.OnEnable", "c.Awake", "c.OnEnable", "b.Awake", "b.OnEnable", "a1.Start", "c.Start", "b.Start"], log);
        log.Clear();
        engine.Step(0.1f);
        Assert.Equal(["a1.Update", "c.Update", "b.Update"], log);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_goes_in_reverse_creation_order()
    {
        var log = new List<string>();
        SceneObject? root = null;
        var engine = WithScene("s", scene =>
        {
            root = scene.CreateRoot("A");
            Add(root, log, "first");
            Add(root.CreateChild("child"), log, "second");
            var killer = Add(scene.CreateRoot("K"), log, "killer");
            killer.OnUpdate = k =>
            {
                // The step inside WithScene is frame 1, so frame 3 is the second-to-last step
                // below, the one whose log is checked.
                if (k.FrameCount == 3)
                {
                    k.LiveEngine.Destroy(root!);
                }
            };
        });
        engine.Step(0.1f);
        engine.Step(0.1f);
        log.Clear();
        engine.Step(0.1f);

        // The objects still update in the frame they are destroyed in; teardown runs after it.
        Assert.Equal(
            ["first.Update", "second.Update", "killer.Update", "second.OnDisable", "second.OnDestroy", "first.OnDisable", "first.OnDestroy"],
            log);
        // The reference held by the test outlives the object, and IsDestroyed is how a holder can
        // tell.
        Assert.True(root!.IsDestroyed);
        log.Clear();
        engine.Step(0.1f);
        Assert.Equal(["killer.Update"], log);
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_activated_and_a_component_added_mid_frame_starts_next_frame()
    {
        var log = new List<string>();
        SceneObject? hidden = null;
        var engine = WithScene("s", scene =>
        {
            hidden = scene.CreateRoot("Hidden");
            hidden.SetActive(false);
            Add(hidden, log, "h");
            var spawner = Add(scene.CreateRoot("S"), log, "s");
            // Update runs each frame, so without this flag the spawner would add another component
            // every time.
            var added = false;
            spawner.OnUpdate = s =>
            {
                if (!added)
                {
                    added = true;
                    Add(s.SceneObject, log, "late");
                }
            };
        });
        Assert.DoesNotContain("h.Awake", log);

        log.Clear();
        engine.Step(0.1f);
        // The late component wakes inside AddComponent, right after its spawner's Update entry,
        // but gets neither Start nor Update in that frame.
        Assert.Equal(["s.Update", "late.Awake", "late.OnEnable"], log);

        log.Clear();
        hidden!.SetActive(true);
        engine.Step(0.1f);
        // SetActive wakes h at once, before the step. Starts then follow the order of waking, so
        // late, awake since the previous frame, comes before h. Updates follow creation order
        // instead, which puts h first.
        Assert.Equal(["h.Awake", "h.OnEnable", "late.Start", "h.Start", "h.Update", "s.Update", "late.Update"], log);

        log.Clear();
        hidden.SetActive(false);
        engine.Step(0.1f);
        // OnDisable also comes straight from SetActive. There is no OnDestroy, since a hidden
        // object stays alive and can be shown again.
        Assert.Equal(["h.OnDisable", "s.Update", "late.Update"], log);
    }

    [Fact]
    public void Pause_reaches_every_live_component_once_per_change()
    {
        var log = new List<string>();
        var engine = WithScene("s", scene => Add(scene.CreateRoot("A"), log, "a"));
        log.Clear();
        engine.SetPaused(true);
        // Asking for the state the engine is already in must add no log entry.
        engine.SetPaused(true);
        engine.SetPaused(false);
        Assert.Equal(["a.Pause(True)", "a.Pause(False)"], log);
    }

    [Fact]
    public void An_object_made_in_an_update_has_started_before_the_next_frames_click_reaches_it()
    {
        ClickProbe? probe = null;
        var engine = WithScene("s", scene =>
        {
            var spawner = Add(scene.CreateRoot("S"), [], "s");
            spawner.OnUpdate = s =>
            {
                if (probe is null)
                {
                    var button = new SceneObject("Button");
                    // Stretched over the 1080 × 1920 canvas, the button lies under the click at
                    // its centre, (540, 960).
                    button.Transform.Stretch();
                    button.AddComponent<Image>();
                    probe = button.AddComponent<ClickProbe>();
                    s.LiveEngine.Instantiate(button, null);
                }
            };
        });
        engine.Step(0.1f);

        // The click is queued between frames and delivered during the next step, the first one
        // after the button was made. That step must therefore run the pending Start before it
        // hands out input.
        engine.Input.Click(new Vector2(540, 960));
        engine.Step(0.1f);

        // The single entry also shows that the click arrived exactly once.
        Assert.Equal([true], probe!.StartedAtClicks);
    }

    /// <summary>
    /// Notes, at the moment of each click, whether its own Start had already run.
    /// </summary>
    private sealed class ClickProbe : Component, IPointerClickHandler
    {
        private bool started;

        public List<bool> StartedAtClicks { get; } = [];

        public void OnPointerClick(PointerEvent e) => StartedAtClicks.Add(started);

        protected internal override void Start() => started = true;
    }
}
