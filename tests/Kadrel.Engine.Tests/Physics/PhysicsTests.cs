/*
 * Checks the physics world through the engine's frame loop: falls, forces, contacts, triggers,
 * moved objects and clean-up. Each test builds a PhysicsWorldFixture, drops bodies or walls into
 * it, runs a number of frames and compares positions with values worked out by hand. ContactLog
 * components record what each side of a contact is told. Frames and fixed steps are separate: a
 * 1/30 s frame covers two steps of 1/60 s. Y grows downwards, so falling raises it.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Physics;

namespace Kadrel.Engine.Tests.Physics;

public class PhysicsTests
{
    private const float Step = PhysicsWorld.DefaultFixedStep;

    [Theory]
    [InlineData(30, 1f / 30)]
    [InlineData(144, 1f / 144)]
    [InlineData(20, 0.05f)]
    public void A_fall_depends_on_time_alone_not_on_the_frame_rate(int frames, float frameSeconds)
    {
        var world = new PhysicsWorldFixture();
        var ball = world.Ball(new Vector2(540, 100));
        ball.GravityScale = 100;
        world.Run(frames, frameSeconds);

        // One second is sixty steps of semi-implicit Euler: y = g·h²·n(n+1)/2.
        const float g = 981f;
        // In numbers: 981 / 3600 × 1830 ≈ 498.7, so the ball ends near y = 598.7. The plain
        // formula g·t²/2 would give 490.5 and miss the tolerance.
        var expected = 100 + (g * Step * Step * 60 * 61 / 2);
        Assert.Equal(60, world.Engine.Physics.StepCount);
        Assert.Equal(expected, ball.Position.Y, 0.5f);
        Assert.Equal(g, ball.Velocity.Y, 0.5f);

        // The object is drawn no more than one step behind its body.
        Assert.InRange(ball.Position.Y - ball.Transform.WorldPosition.Y, -0.01f, (g * Step) + 0.01f);
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 30)]
    [InlineData(0.1f)]
    public void A_force_pushes_over_one_fixed_step_however_long_the_frame(float frameSeconds)
    {
        var world = new PhysicsWorldFixture();
        var ball = world.Ball(new Vector2(540, 960));
        ball.GravityScale = 0;
        ball.Mass = 2;
        // This frame runs before the push, so the force meets a body that has already been
        // stepped.
        world.Run(1, frameSeconds);

        ball.AddForce(new Vector2(0, -1200));
        world.Run(1, frameSeconds);
        // The further frames show that the force is gone once used; if it lasted for the whole 0.1
        // s frame, the speed would be -60 instead of -10.
        world.Run(3, frameSeconds);

        // Δv = F·h/m = 1200 × (1/60) ÷ 2, once.
        Assert.Equal(-10f, ball.Velocity.Y, 0.01f);
        Assert.Equal(0f, ball.Velocity.X, 0.01f);
    }

    [Fact]
    public void A_kinematic_body_moves_its_object_by_its_velocity_in_canvas_units()
    {
        var world = new PhysicsWorldFixture();
        var strip = world.Box(new Vector2(1800, 500), new Vector2(160, 400), BodyKind.Kinematic);
        strip.Velocity = new Vector2(-576, 0);
        world.Run(30, 1f / 30);

        Assert.Equal(1800 - 576, strip.Position.X, 0.5f);
        Assert.Equal(500, strip.Position.Y, 0.01f);
        // The strip moves left, so an object lagging behind it lies to the right, by at most one
        // step of travel: 576 / 60 = 9.6 units.
        Assert.InRange(strip.Transform.WorldPosition.X - strip.Position.X, 0f, (576 * Step) + 0.01f);
    }

    [Fact]
    public void A_ball_landing_on_a_wall_hears_one_collision_after_the_step_with_the_contact_point()
    {
        var world = new PhysicsWorldFixture();
        var ball = world.Ball(new Vector2(540, 700), radius: 50);
        ball.GravityScale = 200;
        // The wall is 100 high around y = 1000, so its top is at 950 and a ball of radius 50 comes
        // to rest with its centre near 900.
        var floor = world.Wall(new Vector2(540, 1000), new Vector2(1000, 100));
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();

        // Stopping the body from inside the call-back would throw if the world were still stepping.
        ballLog.OnCollision = _ => ball.Simulated = false;
        world.Run(60, 1f / 30);

        var hit = Assert.Single(ballLog.Collisions);
        Assert.Same(floor, hit.Other);
        Assert.Same(ball.GetComponent<Collider2D>(), hit.Own);
        Assert.InRange(hit.ContactCount, 1, 2);
        Assert.Equal(950, hit.GetContact(0).Y, 3f);
        Assert.Equal(540, hit.GetContact(0).X, 3f);
        // The normal points from the listener's own collider towards the other one: down (+1) for
        // the ball, up (-1) for the floor.
        Assert.Equal(1, hit.Normal.Y, 0.01f);
        var other = Assert.Single(floorLog.Collisions);
        Assert.Equal(-1, other.Normal.Y, 0.01f);
        Assert.Same(ball.GetComponent<Collider2D>(), other.Other);

        var restingAt = ball.Position;
        world.Run(10, 1f / 30);
        // The comparison is exact because the call-back took the ball out of the simulation; a
        // body still being solved could drift a little.
        Assert.Equal(restingAt, ball.Position);
        Assert.InRange(ball.Position.Y, 880, 905);
    }

    [Fact]
    public void A_trigger_tells_both_sides_once_and_stops_nothing()
    {
        var world = new PhysicsWorldFixture();
        var ball = world.Ball(new Vector2(540, 200));
        ball.GravityScale = 200;
        var gate = world.Wall(new Vector2(540, 800), new Vector2(400, 40));
        gate.IsTrigger = true;
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        var gateLog = gate.SceneObject.AddComponent<ContactLog>();
        world.Run(60, 1f / 30);

        Assert.Same(gate, Assert.Single(ballLog.Triggers));
        Assert.Same(ball.GetComponent<Collider2D>(), Assert.Single(gateLog.Triggers));
        Assert.Empty(ballLog.Collisions);
        // The gate spans y 780 to 820, so a ball below 1000 has gone right through it.
        Assert.True(ball.Position.Y > 1000, $"the ball went on falling, at {ball.Position.Y}");
    }

    [Fact]
    public void A_body_out_of_the_simulation_holds_still_and_touches_nothing_until_switched_on()
    {
        var world = new PhysicsWorldFixture();
        var ball = world.Ball(new Vector2(540, 960));
        ball.Simulated = false;
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        var bar = world.Box(new Vector2(900, 960), new Vector2(100, 400), BodyKind.Kinematic);
        bar.Velocity = new Vector2(-600, 0);
        // In 1.5 s the bar covers 900 units, from x = 900 to about 0, and so crosses the ball's
        // place at 540.
        world.Run(45, 1f / 30);

        Assert.True(bar.Position.X < 300, "the bar passed through the ball's place");
        Assert.Empty(ballLog.Collisions);
        Assert.Equal(540, ball.Position.X, 0.01f);
        Assert.Equal(960, ball.Position.Y, 0.01f);

        ball.Simulated = true;
        world.Run(15, 1f / 30);
        // Gravity stays at its default here. At a scale of 1, thirty steps give 9.81 / 3600 × 465
        // ≈ 1.27 units, so the limit of 961 leaves little room for a shorter run.
        Assert.True(ball.Position.Y > 961, "switched on, the ball falls");
    }

    [Fact]
    public void Moving_the_object_carries_its_body_and_keeps_its_speed()
    {
        var world = new PhysicsWorldFixture();
        var strip = world.Box(new Vector2(500, 500), new Vector2(100, 100), BodyKind.Kinematic);
        strip.Velocity = new Vector2(-300, 0);
        world.Run(10, 1f / 30);

        strip.Transform.SetWorldPosition(new Vector2(1800, 700));
        world.Run(1, 1f / 30);

        // One 1/30 s frame at -300 carries the strip 10 units on from its new place. The jump
        // itself must not be turned into speed.
        Assert.Equal(1800 - 10, strip.Position.X, 0.5f);
        Assert.Equal(700, strip.Position.Y, 0.01f);
        Assert.Equal(-300, strip.Velocity.X, 0.01f);
    }

    [Fact]
    public void Colliders_below_a_body_move_with_it_and_leave_with_it()
    {
        var world = new PhysicsWorldFixture();
        var strip = world.Box(new Vector2(700, 960), new Vector2(100, 100), BodyKind.Kinematic);
        var child = new SceneObject("Part");
        child.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -400), new Vector2(100, 200));
        var part = child.AddComponent<BoxCollider2D>();
        world.Engine.Instantiate(child, strip.SceneObject);
        // The ball is level with the child, 400 above the strip, and its lower edge at 610 stays
        // clear of the strip's top at 910. Only the child collider can hit it.
        var ball = world.Ball(new Vector2(500, 560));
        ball.GravityScale = 0;
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        strip.Velocity = new Vector2(-400, 0);
        world.Run(30, 1f / 30);

        var hit = Assert.Single(ballLog.Collisions);
        Assert.Same(part, hit.Other);
        Assert.Same(strip, part.AttachedBody);
        // Strip and ball make two: the child collider joins the strip's body and adds none of its
        // own.
        Assert.Equal(2, world.Engine.Physics.BodyCount);

        world.Engine.Destroy(strip.SceneObject);
        world.Engine.Destroy(ball.SceneObject);
        world.Run(1, 1f / 30);
        // No wall is built in this test, so WallCount is 0 and the world must be empty after the
        // frame that follows the two Destroy calls.
        Assert.Equal(0, world.Engine.Physics.BodyCount - world.WallCount);
    }

    [Fact]
    public void Leaving_the_scene_empties_the_world()
    {
        var world = new PhysicsWorldFixture();
        world.Ball(new Vector2(540, 100));
        world.Wall(new Vector2(540, 1800), new Vector2(1000, 100));
        world.Run(5, 1f / 30);

        // The builder does nothing, so any body still counted after the change of scene would come
        // from the old one.
        world.Engine.Scenes.Register("empty", _ => { });
        world.Engine.Scenes.LoadScene("empty");
        world.Run(2, 1f / 30);
        Assert.Equal(0, world.Engine.Physics.BodyCount);
    }

    [Fact]
    public void Stepping_with_bodies_in_contact_allocates_nothing()
    {
        var world = new PhysicsWorldFixture();
        var ball = world.Ball(new Vector2(540, 800));
        ball.GravityScale = 100;
        world.Wall(new Vector2(540, 1000), new Vector2(1000, 100));
        // The gate spans y 850 to 910 and the ball rests at about 900 on the floor, so a solid
        // contact and a trigger overlap both last through the measurement.
        var gate = world.Wall(new Vector2(540, 880), new Vector2(400, 60));
        gate.IsTrigger = true;
        var bar = world.Box(new Vector2(2000, 300), new Vector2(100, 100), BodyKind.Kinematic);
        bar.Velocity = new Vector2(-100, 0);
        // These two seconds let the ball land and first-time work, such as growing buffers, happen
        // before counting starts. Without them the zero below would also measure the warm-up.
        world.Run(60, 1f / 30);

        Assert.Equal(0, ThreadAllocations.Count(() => world.Run(120, 1f / 30)));
    }
}
