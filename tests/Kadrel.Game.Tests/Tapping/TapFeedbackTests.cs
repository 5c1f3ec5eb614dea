/*
 * Checks the visible results of a tap, frame by frame, on a main screen started for each test.
 * Taps go in through TapDriver or the harness, and the marks are read back from two pools owned by
 * the tap manager: bullet holes and floating numbers. A pool's Count includes idle marks, while a
 * mark's Enabled flag tells whether it is in use, so the tests can tell reuse from growth. Since
 * the marks age by frame times, several tests pick frame lengths that add up exactly.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Tapping;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Tapping;

/// <summary>What a tap leaves on screen: the kick, the bullet hole and the floating SP number.</summary>
public sealed class TapFeedbackTests : IDisposable
{
    /// <summary>
    /// Lies apart from TapDriver.PlayArea, so a reused hole can be seen to have moved to the new
    /// tap.
    /// </summary>
    private static readonly Vector2 Elsewhere = new(300, 1400);
    private readonly GameHarness game = new GameHarness().StartMain();

    public void Dispose() => game.Dispose();

    private MarkPool<BulletDecal> Holes => game.Taps.DecalPool;

    private MarkPool<TextAnimation> Numbers => game.Taps.TapAnimPool;

    [Fact]
    public void Ten_quick_taps_make_ten_holes_and_a_later_tap_reuses_the_first_hole_once_it_has_faded()
    {
        // One tap a frame, so when the burst ends the first hole is already 10 frames old and the
        // tenth is 1 frame old.
        TapDriver.Burst(game, 10, GameHarness.Frame);
        Assert.Equal(10, Holes.Count);
        Assert.All(Enumerable.Range(0, 10), i => Assert.True(Holes[i].Enabled));

        // The first hole fades over the 30 frames from its tap, its own frame included.
        game.Step(19);
        // 10 + 19 = 29 frames of age: one short of the end.
        Assert.True(Holes[0].Enabled);
        game.Step(1);
        Assert.False(Holes[0].Enabled);

        game.ClickAt(Elsewhere);

        // An unchanged count proves that the freed hole was taken again; its position and full
        // alpha below show that it was reset for the new tap.
        Assert.Equal(10, Holes.Count);
        Assert.True(Holes[0].Enabled);
        Assert.InRange(Vector2.Distance(Elsewhere, Holes[0].Transform.WorldPosition), 0f, 0.01f);
        Assert.Equal(1f, Holes[0].GetComponent<Image>()!.Alpha);
    }

    /// <summary>
    /// Quarter seconds are exact in binary, so four of them sum to exactly 1 s, with no rounding to
    /// shift the last frame.
    /// </summary>
    [Fact]
    public void A_hole_fades_linearly_and_is_free_on_the_frame_its_summed_frame_times_reach_one_second()
    {
        var alphas = new List<float>();
        game.ClickAt(TapDriver.PlayArea, 0.25f);
        var hole = Holes[0];
        var image = hole.GetComponent<Image>()!;
        alphas.Add(image.Alpha);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(hole.Enabled);
            game.Step(1, 0.25f);
            alphas.Add(image.Alpha);
        }

        Assert.False(hole.Enabled);
        // Alpha trails the summed time by a frame: the tap's own frame still shows 1, then 0.75
        // and 0.5. The fourth frame would show 0.25, but the sum reaches 1 s there and the hole
        // goes straight to 0.
        Assert.Equal([1f, 0.75f, 0.5f, 0f], alphas, (a, b) => MathF.Abs(a - b) < 0.01f);
    }

    [Fact]
    public void A_tap_on_the_gun_floats_its_number_without_a_hole()
    {
        game.Step(); // the first frame puts the pistol in hand
        game.Press("TapArea/GunDisplay");

        Assert.Equal(0, Holes.Count);
        Assert.Equal(1, Numbers.Count);
        // The tap still counts towards the tapping speed, although it leaves no hole.
        Assert.Equal(1, game.Taps.Meter.Count);
    }

    [Fact]
    public void The_number_shows_the_SP_the_tap_pays_shortened()
    {
        game.Score.skillPerTap = 1500;
        // Stops the income per second, which would otherwise add to the total during the tap's
        // frame and spoil the exact comparison below.
        game.Score.skillPerSecond = 0;
        var before = game.Score.skillTotal;

        game.ClickAt(TapDriver.PlayArea);

        Assert.Equal("1.500K", Numbers[0].text!.Text);
        Assert.Equal(before + 1500, game.Score.skillTotal);
    }

    [Fact]
    public void The_number_rises_a_fixed_step_per_frame_while_it_fades_and_then_returns_to_the_pool()
    {
        const float dt = 0.125f;
        game.ClickAt(TapDriver.PlayArea, dt);
        var number = Numbers[0];
        var group = number.GetComponent<CanvasGroup>()!;
        // Read after the tap's frame, when the number is in place; later heights are measured from
        // here.
        var placed = number.Transform.AnchoredPosition.Y;

        // 0.9 s at 1/8 s a frame: a step on the frame it appears (before it is placed), then
        // seven that show, then the frame that ends it.
        game.Step(1, dt);
        // Y grows downwards, so rising subtracts. The step belongs to the frame and not to its
        // length: a longer frame lifts the number no further.
        Assert.Equal(placed - TextAnimation.RisePerFrame, number.Transform.AnchoredPosition.Y, 3);
        // Two frames have passed, the tap's own included: 1 - 0.25 / 0.9 is about 0.72.
        Assert.Equal(1f - (2 * dt / number.animationDuration), group.Alpha, 3);
        game.Step(6, dt);
        Assert.Equal(placed - (7 * TextAnimation.RisePerFrame), number.Transform.AnchoredPosition.Y, 3);
        // Eight frames make 1.0 s, already past 0.9 s, yet the number is still in use; it is
        // released on the following frame.
        Assert.True(number.Enabled);

        game.Step(1, dt);
        Assert.False(number.Enabled);
        Assert.Equal(0f, group.Alpha);
        // A released number stays under the same parent, ready to be used again.
        Assert.Same(number.SceneObject.Parent, game.Taps.containerUI);
    }

    [Fact]
    public void Pools_grow_only_to_the_marks_alive_at_once_at_ten_taps_a_second()
    {
        // Counted as each tap's marks are placed, the moment most marks are alive.
        var mostHoles = 0;
        var mostNumbers = 0;
        // Runs inside the tap event. The parameter goes unused but is required by the event's
        // signature.
        void Count(bool isCrit)
        {
            mostHoles = Math.Max(mostHoles, Busy(Holes));
            mostNumbers = Math.Max(mostNumbers, Busy(Numbers));
        }

        TapManager.OnTapEvent += Count;
        try
        {
            var stream = new TapDriver.Stream(game, 10, GameHarness.Frame);
            while (stream.Taps < 100)
            {
                // Alternate the play area and the gun, as a player would.
                stream.Frame(stream.Taps % 3 == 2 ? game.Taps.gunContainer!.Transform.WorldCenter : TapDriver.PlayArea);
            }
        }
        finally
        {
            // The event is static, so the handler must come off even when a tap throws, or it
            // would keep counting in other tests.
            TapManager.OnTapEvent -= Count;
        }

        // A pool larger than its busiest moment would mean that a mark was created while an idle
        // one was available.
        Assert.Equal(mostHoles, Holes.Count);
        Assert.Equal(mostNumbers, Numbers.Count);
        // Ten taps a second with two in three on the play area is about 6.7 holes in any one
        // second, hence 6 to 8.
        Assert.InRange(Holes.Count, 6, 8); // two taps in three leave a hole that lives 1 s
        // Without the cap, 10 × 0.9 s would keep about nine numbers alive.
        Assert.Equal(TapManager.MaxLiveNumbers, Numbers.Count); // a 0.9 s number each, but only so many at once
    }

    [Theory]
    [InlineData(10)]
    [InlineData(16)]
    public void At_ten_to_sixteen_taps_a_second_the_numbers_stay_few_small_and_apart(int tapsPerSecond)
    {
        var stream = new TapDriver.Stream(game, tapsPerSecond, GameHarness.Frame);
        var mostAlive = 0;
        var closest = float.MaxValue;
        while (stream.Taps < 3 * tapsPerSecond)
        {
            stream.Frame();
            var alive = Enumerable.Range(0, Numbers.Count).Select(i => Numbers[i]).Where(n => n.Enabled).ToArray();
            mostAlive = Math.Max(mostAlive, alive.Length);
            // Spacing is measured once the first second's worth of taps is over: from the 11th tap
            // at ten a second, from the 17th at sixteen.
            if (stream.Taps > tapsPerSecond)
            {
                for (var a = 0; a < alive.Length; a++)
                {
                    // Starting at a + 1 compares each pair once and no number with itself. Only X
                    // matters, because the numbers rise within their columns.
                    for (var b = a + 1; b < alive.Length; b++)
                    {
                        closest = MathF.Min(closest, MathF.Abs(alive[a].Transform.WorldPosition.X - alive[b].Transform.WorldPosition.X));
                    }
                }
            }
        }

        Assert.Equal(TapManager.MaxLiveNumbers, mostAlive);

        // Each number in a column of its own, wider apart than a shrunken number is wide.
        Assert.True(closest >= TapManager.LaneSpacing - 30f, $"two numbers only {closest} px apart");
        Assert.Equal(TapManager.SmallNumberScale, Numbers[0].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Slow_taps_float_full_size_numbers_and_the_gun_s_labels_draw_over_every_mark()
    {
        game.ClickAt(TapDriver.PlayArea);
        Assert.Equal(1f, Numbers[0].Transform.LocalScale.X);

        var area = game.Find("TapArea")!;
        var children = area.Children.Select(c => c.Name).ToList();
        // Later siblings draw on top, so GunName has to come after TapFeedback in the child list.
        Assert.True(children.IndexOf("GunName") > children.IndexOf("TapFeedback"), string.Join(", ", children));
        Assert.Equal("Gun multiplier ×1.0", game.Label("TapArea/GunName/GunMultiplier"));
    }

    [Fact]
    public void The_gun_squeezes_for_the_frame_of_the_tap_and_recoils_then_settles()
    {
        var gun = game.Taps.gunContainer!;
        var recoil = game.Taps.gunRecoil!;
        // Taken before the tap, as the position to which the recoil must return.
        var rest = recoil.Transform.AnchoredPosition;

        game.ClickAt(TapDriver.PlayArea);
        Assert.Equal(new Vector2(TapManager.KickScale), gun.Transform.LocalScale);
        Assert.True(recoil.Transform.AnchoredPosition.X < rest.X - 10, "the gun jumps back");
        Assert.True(recoil.Transform.Rotation < -5, "the muzzle climbs");

        game.Step();
        Assert.Equal(Vector2.One, gun.Transform.LocalScale);
        game.Step(5);
        // Compared without tolerance six frames after the tap, so the recoil has to end exactly at
        // rest and not merely come close.
        Assert.Equal(rest, recoil.Transform.AnchoredPosition);
        Assert.Equal(0f, recoil.Transform.Rotation);
    }

    [Fact]
    public void The_hint_pulses_between_full_size_and_four_fifths_every_half_second()
    {
        var pulse = new SceneObject("Pulse");
        pulse.AddComponent<TapAnimation>();
        game.Engine.Instantiate(pulse, null);

        var scales = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            game.Step(1, 0.25f);
            scales.Add(pulse.Transform.LocalScale.X);
        }

        // The first frame shows the starting size. From the second, the scale moves 0.1 per
        // quarter second: down to 0.8 over half a second, then back up to 1 over the next.
        Assert.Equal([1f, 1f, 0.9f, 0.8f, 0.9f, 1f], scales, (a, b) => MathF.Abs(a - b) < 0.001f);
    }

    /// <summary>
    /// Counts the marks in use; pool.Count would include the idle ones too.
    /// </summary>
    private static int Busy<T>(MarkPool<T> pool)
        where T : Component
    {
        var n = 0;
        for (var i = 0; i < pool.Count; i++)
        {
            n += pool[i].Enabled ? 1 : 0;
        }

        return n;
    }
}
