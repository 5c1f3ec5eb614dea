/*
 * Drives an engine by hand with Step calls and checks coroutines, scheduled calls, tweens and
 * frame time against it. The tests that need a live object take an engine and an owner component
 * from Setup, start something through them, then step. Expected values follow from the sum of the
 * step lengths, not from real time. Frame numbers are compared with a FrameCount read before the
 * stepping, because Setup has already run a frame.
 */
using System.Collections;
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Routines;
using Kadrel.Engine.Tweening;
using static Kadrel.Engine.Tests.Core.EngineFixture;

namespace Kadrel.Engine.Tests.Core;

public class TimingTests
{
    private static (GameEngine Engine, Recorder Owner) Setup()
    {
        // The scene builder assigns this, so it must have run before the tuple is returned; the
        // null-forgiving return rests on that.
        Recorder? owner = null;
        var engine = WithScene("s", scene => owner = Add(scene.CreateRoot("Owner"), [], "o"));
        engine.Step(0.01f);
        return (engine, owner!);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_after_the_frame_time_it_waited()
    {
        var (engine, owner) = Setup();
        var marks = new List<string>();
        IEnumerator Routine()
        {
            marks.Add("start");
            yield return new WaitForSeconds(0.25f);
            marks.Add("after wait at " + engine.Time.FrameCount);
            yield return null;
            marks.Add("next frame " + engine.Time.FrameCount);
        }

        var startFrame = engine.Time.FrameCount;
        owner.StartCoroutine(Routine());
        Assert.Equal(["start"], marks);
        for (var i = 0; i < 5; i++)
        {
            engine.Step(0.1f);
        }

        // Started before frame N: the wait counts frames N+1 (0.1 s), N+2 (0.2 s) and ends in N+3.
        Assert.Equal(["start", $"after wait at {startFrame + 3}", $"next frame {startFrame + 4}"], marks);
    }

    [Fact]
    public void Routines_and_scheduled_calls_stop_with_their_owner()
    {
        var (engine, owner) = Setup();
        var ran = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ran++;
                yield return null;
            }
        }

        owner.StartCoroutine(Forever());
        var called = false;
        owner.Invoke(() => called = true, 0.5f);
        engine.Step(0.1f);
        engine.Destroy(owner.SceneObject);
        engine.Step(0.1f);
        // The count is read a full frame after Destroy, so one last pass around the destruction is
        // tolerated and none after it. The call was due at 0.5 s, and the ten further steps go
        // well past that.
        var ranAtDestroy = ran;
        for (var i = 0; i < 10; i++)
        {
            engine.Step(0.1f);
        }

        Assert.Equal(ranAtDestroy, ran);
        Assert.False(called);
    }

    [Fact]
    public void A_scheduled_call_fires_once_its_delay_has_passed_and_can_be_cancelled()
    {
        var (engine, owner) = Setup();
        var fired = new List<int>();
        owner.Invoke(() => fired.Add(engine.Time.FrameCount), 0.3f);
        var cancelled = owner.Invoke(() => fired.Add(-1), 0.1f);
        cancelled.Cancel();
        var start = engine.Time.FrameCount;
        for (var i = 0; i < 6; i++)
        {
            engine.Step(0.1f);
        }

        // Three steps of 0.1 s make up the 0.3 s delay. A single entry also shows that the call
        // does not repeat and that the cancelled one never added its -1.
        Assert.Equal([start + 3], fired);
    }

    [Fact]
    public void A_tween_follows_its_curve_completes_once_and_reuses_pooled_instances()
    {
        var (engine, owner) = Setup();
        var obj = owner.SceneObject;
        obj.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        engine.Step(0);
        var completions = 0;
        var first = engine.Tweens.Scale(obj, new Vector2(3, 3), 1f, Ease.OutCubic, () => completions++);
        engine.Step(0.5f);

        // Ease-out cubic at half time is 1 - 0.5^3 = 0.875 of the way from 1 to 3.
        Assert.Equal(1 + (2 * 0.875f), obj.Transform.LocalScale.X, 4);
        // These two steps bring the total to 1.5 s for a 1 s tween, so the scale must stop at 3
        // and the call-back must not run again.
        engine.Step(0.5f);
        engine.Step(0.5f);
        Assert.Equal(3f, obj.Transform.LocalScale.X);
        Assert.Equal(1, completions);

        var second = engine.Tweens.Scale(obj, Vector2.One, 0.1f, Ease.Linear);
        // A finished tween object is handed out again, so a reference kept after completion may
        // end up pointing at somebody else's tween.
        Assert.Same(first, second);
    }

    [Fact]
    public void Destroying_an_object_kills_its_tweens_without_their_completion()
    {
        var (engine, owner) = Setup();
        var completed = false;
        engine.Tweens.Move(owner.SceneObject, new Vector2(500, 500), 1f, Ease.Linear, () => completed = true);
        engine.Step(0.1f);
        engine.Destroy(owner.SceneObject);
        engine.Step(0.1f);
        engine.Step(2f);
        Assert.False(completed);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Frame_time_ignores_negative_and_not_finite_steps()
    {
        var engine = new GameEngine(EngineFixture.Settings);
        engine.Step(-1f);
        engine.Step(float.NaN);
        engine.Step(0.5f);
        // The -1 and NaN steps add no time yet still count as frames: 0 + 0 + 0.5 s over three
        // frames.
        Assert.Equal(0.5, engine.Time.TimeSinceStart, 6);
        Assert.Equal(3, engine.Time.FrameCount);
    }
}
