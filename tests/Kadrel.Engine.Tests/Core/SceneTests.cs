/*
 * Drives a GameEngine by hand, one Step per frame, to pin down when scenes switch and in what
 * order components are called. Recorder components write their lifecycle calls into a shared list,
 * which a test clears before the part it compares. Requests such as LoadScene and LoadSceneAsync
 * only take effect in a later Step, so the tests look at the state both before and after stepping.
 * WithScene hands back an engine that has already made its first Step(0).
 */
using Kadrel.Engine.Core;
using static Kadrel.Engine.Tests.Core.EngineFixture;

namespace Kadrel.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Switching_scenes_happens_at_the_end_of_the_frame_and_tears_the_old_one_down_in_reverse()
    {
        var log = new List<string>();
        var changes = new List<string>();
        var engine = new GameEngine(EngineFixture.Settings);
        engine.Scenes.Register("one", scene =>
        {
            Add(scene.CreateRoot("A"), log, "a");
            Add(scene.CreateRoot("B"), log, "b");
            var keeper = scene.CreateRoot("Keeper");
            Add(keeper, log, "keep");
            // Keeps this object out of the teardown of "one": its component still updates in the
            // last frame but logs no OnDisable or OnDestroy until Shutdown.
            engine.Scenes.DontDestroyOnLoad(keeper);
        });
        engine.Scenes.Register("two", scene => Add(scene.CreateRoot("C"), log, "c"));
        engine.Scenes.SceneChanged += (from, to) => changes.Add((from?.Name ?? "-") + ">" + to.Name);
        engine.Scenes.LoadScene("one");
        engine.Step(0);
        engine.Step(0.1f);

        log.Clear();
        engine.Scenes.LoadScene("two");
        // LoadScene only queues the switch, so the old scene stays active until the next Step.
        Assert.Equal("one", engine.Scenes.ActiveScene!.Name);
        engine.Step(0.1f);

        Assert.Equal("two", engine.Scenes.ActiveScene!.Name);
        // The old scene gets a whole Update before it goes, then B is torn down before A, the
        // reverse of their creation. The new scene wakes and starts within the same Step but has
        // no Update yet.
        Assert.Equal(
            ["a.Update", "b.Update", "keep.Update", "b.OnDisable", "b.OnDestroy", "a.OnDisable", "a.OnDestroy", "c.Awake", "c.OnEnable", "c.Start"],
            log);
        // The first load has no scene to come from, so the handler receives null and writes "-".
        Assert.Equal(["->one", "one>two"], changes);
        Assert.NotNull(engine.Find("Keeper"));
        Assert.Null(engine.Find("A"));

        log.Clear();
        engine.Shutdown();
        // Shutdown tears down the active scene first and the kept objects after it.
        Assert.Equal(["c.OnDisable", "c.OnDestroy", "keep.OnDisable", "keep.OnDestroy"], log);
    }

    [Fact]
    public void A_background_load_reports_progress_over_frames_before_it_switches()
    {
        var engine = WithScene("loading", scene => scene.CreateRoot("L"));
        engine.Scenes.Register("main", scene => scene.CreateRoot("M"));
        var op = engine.Scenes.LoadSceneAsync("main");
        var progress = new List<float>();
        while (!op.IsDone)
        {
            engine.Step(0.1f);
            progress.Add(op.Progress);
        }

        // With BackgroundLoadFrames at 3 the loop makes 4 steps: three that load and one more
        // before the operation is done.
        Assert.Equal(engine.Settings.BackgroundLoadFrames + 1, progress.Count);
        // Comparing with a sorted copy allows equal neighbours, so progress may stand still but
        // may not fall.
        Assert.True(progress.SequenceEqual(progress.Order()), "progress only grows");
        Assert.Equal(1f, progress[^1]);
        Assert.Equal("main", engine.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_cancelled_background_load_never_switches_and_a_done_or_replaced_one_cannot_be_cancelled()
    {
        var engine = WithScene("loading", scene => scene.CreateRoot("L"));
        engine.Scenes.Register("main", scene => scene.CreateRoot("M"));
        engine.Scenes.Register("other", scene => scene.CreateRoot("O"));

        var dropped = engine.Scenes.LoadSceneAsync("main");
        engine.Step(0.1f);
        Assert.True(engine.Scenes.CancelLoad(dropped));
        // Steps past the point where the load would have finished, so a cancel that failed to stop
        // it would show as a switch to "main".
        for (var i = 0; i < engine.Settings.BackgroundLoadFrames + 3; i++)
        {
            engine.Step(0.1f);
        }

        Assert.Equal("loading", engine.Scenes.ActiveScene!.Name);
        Assert.False(dropped.IsDone);
        Assert.False(engine.Scenes.CancelLoad(dropped));

        var replaced = engine.Scenes.LoadSceneAsync("main");
        var taken = engine.Scenes.LoadSceneAsync("other");
        // The request for "other" took the place of this one, which leaves nothing to cancel.
        Assert.False(engine.Scenes.CancelLoad(replaced));
        while (!taken.IsDone)
        {
            engine.Step(0.1f);
        }

        Assert.Equal("other", engine.Scenes.ActiveScene!.Name);
        Assert.False(engine.Scenes.CancelLoad(taken));
    }

    [Fact]
    public void Templates_build_fresh_dormant_trees_that_wake_when_instantiated()
    {
        var log = new List<string>();
        var engine = WithScene("s", scene => scene.CreateRoot("Parent"));
        var template = new Template("Row", () =>
        {
            // The template's own name wins over this one, as the check for "Row" shows.
            var root = new SceneObject("ignored");
            Add(root.CreateChild("Label"), log, "label");
            return root;
        });

        var tree = template.Build();
        Assert.Null(tree.Scene);
        Assert.Empty(log);

        var parent = engine.Find("Parent")!;
        var first = engine.Instantiate(template, parent);
        var second = engine.Instantiate(template, parent);
        Assert.NotSame(first, second);
        Assert.Equal("Row", first.Name);
        Assert.Same(parent.Scene, first.Scene);
        // Instantiating under a live parent wakes the tree at once. No Step follows, so Start is
        // not in the log.
        Assert.Equal(["label.Awake", "label.OnEnable", "label.Awake", "label.OnEnable"], log);
        Assert.NotNull(parent.FindChild("Row/Label"));
    }

    [Fact]
    public void What_a_destroy_step_makes_while_its_scene_goes_goes_with_it()
    {
        var engine = WithScene("one", scene =>
        {
            var root = scene.CreateRoot("Root");
            // Covers both places a late object can land: under a root that is itself being
            // destroyed, and, with Parent left null, as a new root.
            root.AddComponent<MakesOnDestroy>().Parent = root;
            scene.CreateRoot("Other").AddComponent<MakesOnDestroy>();
        });
        engine.Scenes.Register("two", scene => scene.CreateRoot("Empty"));
        var seenUnloading = new List<bool>();
        MakesOnDestroy.Seen = seenUnloading;

        engine.Scenes.LoadScene("two");
        engine.Step(0.1f);

        // Two entries mean that both OnDestroy calls ran, and that both saw the scene as
        // unloading.
        Assert.Equal([true, true], seenUnloading);
        Assert.False(engine.Scenes.IsUnloading);
        // The objects made during the teardown carry Recorder components, so a count of zero shows
        // that those were destroyed too and did not leak into "two".
        Assert.Equal(0, engine.LiveComponentCount);
        Assert.Null(engine.FindPath("Root"));
        Assert.Null(engine.Find("Made"));
    }

    /// <summary>Makes a child of its parent (or a new root) when it is destroyed, as a careless popup queue would.</summary>
    private sealed class MakesOnDestroy : Component
    {
        /// <summary>
        /// Static, so both components report into one list; the test must set it before the switch
        /// that destroys them.
        /// </summary>
        public static List<bool>? Seen { get; set; }

        public SceneObject? Parent { get; set; }

        protected internal override void OnDestroy()
        {
            Seen?.Add(Engine.Scenes.IsUnloading);
            var made = new SceneObject("Made");
            made.AddComponent<Recorder>();
            Engine.Instantiate(made, Parent);
        }
    }
}
