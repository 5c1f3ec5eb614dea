using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Physics;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.MiniGames;
using Kadrel.Game.MiniGames.Flappy;
using Kadrel.Game.Scenes.MiniGames;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.MiniGames;

/// <summary>Flappy grenade through its real scene: the physics of a click, the obstacles, scoring, the blast and the end.</summary>
public sealed class FlappyTests : IDisposable
{
    private readonly GameHarness game = new GameHarness().UseAdverts(false).StartMain();
    private readonly PracticeDriver practice;

    public FlappyTests()
    {
        practice = new PracticeDriver(game);
        practice.OpenFromMenu(GameScenes.Flappy);
    }

    private static GameControl Control => GameControl.instance!;

    private FlappyCharacter Grenade => practice.Named(FlappyScene.GrenadeName).GetComponent<FlappyCharacter>()!;

    private Rigidbody2D Body => Grenade.rigidBody!;

    public void Dispose() => game.Dispose();

    /// <summary>Starts the game with the grenade out of the simulation, so it floats and nothing can hit it.</summary>
    private void StartWithGhost()
    {
        practice.Press(MiniGameFrame.StartButtonName);
        Body.Simulated = false;
    }

    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(12, 1, 62)]
    [InlineData(32, 1, 238.87)]
    [InlineData(33, 1, 247.98)]
    [InlineData(12, 2.5, 152)]
    public void The_reward_follows_the_smaller_curve(int score, double factor, double expected)
    {
        Assert.Equal(expected, GameControl.CalculateReward(score, factor), 2);
    }

    [Fact]
    public void A_click_lifts_the_grenade_about_an_eighth_of_the_screen_and_not_above_the_ceiling()
    {
        var lowest = Grenade.Transform.WorldPosition.Y;
        practice.Press(MiniGameFrame.StartButtonName);

        // The start is a click of its own: the push of 1920 × 100 over one 1/60 s step leaves the
        // 1.9 kg grenade at 1684 units a second upwards, less the two steps of gravity
        // (9.81 × 640 ÷ 60 each) of the frame the button was pressed in.
        Assert.Equal(-1684.2f + (2 * 104.64f), Body.Velocity.Y, 1f);
        var highest = lowest;
        for (var i = 0; i < 12; i++)
        {
            game.Step();
            highest = Math.Min(highest, Grenade.Transform.WorldPosition.Y);
        }

        // v² ÷ 2g = 1684² ÷ (2 × 6278): 226 units, less the bit of the first step drawn a step late.
        Assert.InRange(lowest - highest, 200, 240);

        // Above the ceiling a click is ignored and the grenade keeps falling.
        Body.Simulated = false;
        Grenade.Transform.AnchoredPosition = new Vector2(FlappyScene.GrenadeX, -(FlappyCharacter.JumpCeiling + 40));
        game.Step();
        Body.Simulated = true;
        Body.Velocity = new Vector2(0, 300);
        game.ClickAt(FlappyPilot.FieldPoint);
        Assert.True(Body.Velocity.Y > 0, $"a click at the ceiling pushed the grenade up to {Body.Velocity.Y}");
        Grenade.Transform.AnchoredPosition = new Vector2(FlappyScene.GrenadeX, -(FlappyCharacter.JumpCeiling - 20));
        game.Step();
        game.ClickAt(FlappyPilot.FieldPoint);
        game.Step();
        Assert.True(Body.Velocity.Y < -1000, "just under the ceiling a click still lifts it");
    }

    [Fact]
    public void Three_clicks_a_second_climb_into_the_top_of_the_field_and_blow_the_grenade_there()
    {
        // Each click at that pace climbs about 220 units, so the grenade reaches the top bar's edge
        // within about a second, long before the first obstacle comes near it.
        const float fieldTop = MiniGameFrame.TopBarHeight;
        practice.Press(MiniGameFrame.StartButtonName);
        var highest = float.MaxValue;
        for (var frame = 1; frame <= 75 && !Grenade.isDead; frame++)
        {
            if (frame % 10 == 0)
            {
                game.ClickAt(FlappyPilot.FieldPoint);
            }
            else
            {
                game.Step();
            }

            if (!Grenade.isDead)
            {
                highest = Math.Min(highest, Grenade.Transform.WorldPosition.Y - FlappyScene.GrenadeRadius);
            }
        }

        Assert.True(Grenade.isDead, $"still flying after 2.5 s, its top at {highest} (the field starts at {fieldTop})");

        // It never went above the field's top by more than a step's climb, and blew on that edge.
        Assert.InRange(highest, fieldTop - 30, fieldTop + 50);
        Assert.InRange(Grenade.Transform.WorldPosition.Y, fieldTop - 5, fieldTop + 5);
        Assert.True(Control.gameOver);

        // And it was the top that did it: no barrier had come anywhere near.
        Assert.DoesNotContain(Control.activeObstacles, o => o.Transform.WorldPosition.X < FlappyScene.GrenadeX + 400);
    }

    [Fact]
    public void A_start_pressed_in_the_scene_s_very_first_frame_still_launches_the_grenade()
    {
        // As a script can: the scene switches at the end of a frame and the next one carries the click.
        practice.EscapeToMain();
        practice.Press("PracticeButton");
        game.Step(10);
        var old = game.Engine.Scenes.ActiveScene;
        practice.Press("FlappyButton");
        for (var i = 0; i < 30 && ReferenceEquals(game.Engine.Scenes.ActiveScene, old); i++)
        {
            game.Step();
        }

        game.Engine.RefreshLayout();
        practice.Press(MiniGameFrame.StartButtonName);
        game.Step();

        Assert.False(Grenade.isDead);
        Assert.True(Body.Simulated);
        Assert.True(Body.Velocity.Y < -1000, $"the grenade did not take off: {Body.Velocity.Y}");
    }

    [Fact]
    public void A_steady_player_gets_through_forty_gaps_and_scores_each_once()
    {
        practice.Press(MiniGameFrame.StartButtonName);
        var pilot = new FlappyPilot(game);
        var widest = 0f;
        var gaps = new List<float>();
        SceneObject? newest = null;
        while (Control.score < 40)
        {
            Assert.False(Control.gameOver, $"the grenade blew up after {Control.score} gaps");
            pilot.Fly();
            var spawned = Control.activeObstacles.Count > 0 ? Control.activeObstacles[^1] : null;
            if (spawned is not null && (!ReferenceEquals(spawned, newest) || spawned.Transform.WorldPosition.X > 1750))
            {
                if (!ReferenceEquals(spawned, newest))
                {
                    gaps.Add(spawned.Transform.WorldPosition.Y);
                }

                newest = spawned;
            }

            Assert.True(game.Engine.Time.TimeSinceStart < 600, "no score for too long");
        }

        for (var i = 1; i < gaps.Count; i++)
        {
            widest = Math.Max(widest, MathF.Abs(gaps[i] - gaps[i - 1]));
        }

        Assert.Equal("SCORE: 40", practice.Text("ScoreText"));

        // The draws included a climb or drop of most of the gap range.
        Assert.True(widest > 600, $"the widest change between gaps was only {widest}");
    }

    [Fact]
    public void An_obstacle_crosses_well_within_five_intervals_and_the_pool_of_five_never_runs_dry()
    {
        StartWithGhost();
        practice.StepUntil(() => Control.activeObstacles.Count > 0, 1f);
        var first = Assert.Single(Control.activeObstacles);
        Assert.Equal(GameControl.SpawnX, first.Transform.WorldPosition.X, 0.01f);
        var seconds = 0f;
        var most = 0;
        while (Control.activeObstacles.Contains(first))
        {
            game.Step();
            seconds += GameHarness.Frame;
            most = Math.Max(most, Control.activeObstacles.Count);
            Assert.True(seconds < 10, "the first obstacle never left");
        }

        // 1810 units at 576 a second, plus the frame on which the check runs.
        Assert.InRange(seconds, 3.0f, 3.4f);
        Assert.True(most <= 4, $"{most} obstacles were in play at once");

        var made = 0;
        for (var i = 0; i < 600; i++)
        {
            var before = Control.activeObstacles.Count + Control.obstaclePool.Count;
            var counter = Control.obstacleGenerateCounter;
            game.Step();
            if (Control.obstacleGenerateCounter > counter)
            {
                made++;
                Assert.Contains(Control.activeObstacles, o => o.Transform.WorldPosition.X > 1700);
            }

            Assert.Equal(GameControl.PoolSize, before);
        }

        Assert.InRange(made, 19, 21);
    }

    [Fact]
    public void Every_barrier_shows_from_its_gap_to_the_ground_or_the_top_bar_whatever_the_gap_height()
    {
        StartWithGhost();
        var checkedObstacles = 0;
        for (var i = 0; i < 12 * 30; i++)
        {
            game.Step();
            foreach (var obstacle in Control.activeObstacles)
            {
                var middle = obstacle.Transform.WorldPosition.Y;
                var top = obstacle.FindChild("TopShaft")!.Transform;
                var bottom = obstacle.FindChild("BottomShaft")!.Transform;
                top.Refresh();
                bottom.Refresh();
                var topEnd = top.WorldPosition.Y - top.Size.Y;
                var bottomEnd = bottom.WorldPosition.Y + bottom.Size.Y;

                // A drawn end short of the ground or the bar would show a way round a barrier that
                // is not there; a shaft drawn past them would only cost drawing.
                var capReach = (FlappyScene.GapHeight / 2) + FlappyScene.CapHeight;
                Assert.True(MathF.Min(topEnd, middle - capReach) <= MiniGameFrame.TopBarHeight - 3.5f, $"top barrier ends at {topEnd}");
                Assert.True(MathF.Max(bottomEnd, middle + capReach) >= FlappyScene.GroundTop + 3.5f, $"bottom barrier ends at {bottomEnd}");
                Assert.True(top.Size.Y == 0 || MathF.Abs(topEnd - (MiniGameFrame.TopBarHeight - 4)) < 0.5f);
                Assert.True(bottom.Size.Y == 0 || MathF.Abs(bottomEnd - (FlappyScene.GroundTop + 4)) < 0.5f);
                checkedObstacles++;
            }
        }

        Assert.True(checkedObstacles > 100);
    }

    [Fact]
    public void A_tick_that_finds_the_pool_empty_brings_nothing()
    {
        StartWithGhost();

        // Obstacles that stop where they came in are never handed back to the pool.
        for (var i = 0; i < 7 * 30; i++)
        {
            game.Step();
            foreach (var obstacle in Control.activeObstacles)
            {
                obstacle.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
            }
        }

        Assert.Empty(Control.obstaclePool);
        Assert.Equal(GameControl.PoolSize, Control.activeObstacles.Count);
        Assert.False(Control.gameOver);
    }

    [Fact]
    public void The_ground_strip_scrolls_and_jumps_back_after_half_its_width()
    {
        StartWithGhost();
        var strip = practice.Named("BackgroundStrip");
        var repeater = strip.GetComponent<BackgroundRepeater>()!;
        var start = repeater.backgroundInitPosition;
        var jumps = 0;
        var previous = strip.Transform.WorldPosition.X;
        for (var i = 0; i < 20 * 30; i++)
        {
            game.Step();
            var x = strip.Transform.WorldPosition.X;
            if (x > previous)
            {
                jumps++;
                Assert.Equal(start.X, x, 20f);
            }

            Assert.InRange(repeater.LeftEdgeOffset, -(BackgroundRepeater.StripWidth / 2) - 30, 0.5f);
            previous = x;
        }

        // 576 units a second: half the strip, 4854 units, goes by every 8.4 s.
        Assert.Equal(2, jumps);
    }

    [Fact]
    public void The_first_game_ever_falling_to_the_ground_stores_a_best_of_0_and_ends_on_the_popup()
    {
        Assert.Equal(-1, Control.highScore);
        practice.Press(MiniGameFrame.StartButtonName);
        practice.StepUntil(() => Grenade.isDead, 3f);

        // It blew where it touched the ground's top (within the last step's fall), at twice its
        // size, and everything stopped.
        var groundTop = practice.Named("Ground").Transform.WorldCenter.Y - (FlappyScene.GroundHeight / 2);
        Assert.InRange(Grenade.Transform.WorldPosition.Y, groundTop, groundTop + 30);
        Assert.Equal(new Vector2(2, 2), Grenade.Transform.LocalScale);
        Assert.False(Body.Simulated);
        Assert.Equal(FlappyCharacter.ExplosionState, Grenade.GetComponent<AnimationPlayer>()!.CurrentState);
        Assert.True(Control.gameOver);
        Assert.Equal(0, Control.highScore);
        Assert.Equal(0, game.Engine.Prefs.GetInt(GameControl.HighScoreKeyName, -1));
        Assert.Equal(1, practice.Bridge.playedGamesCount);
        Assert.Equal(2, practice.Bridge.earnedSp);
        Assert.Equal(Vector2.Zero, practice.Named("BackgroundStrip").GetComponent<Rigidbody2D>()!.Velocity);

        // The end popup comes a second after the blast, with 0, 0 and a reward of 2.
        game.Seconds(0.9f);
        Assert.False(practice.Has("PlayAgainButton"));
        game.Seconds(0.2f);
        Assert.True(practice.Has("PlayAgainButton"));
        var popup = practice.Named(MiniGameEndPopupLayout.Name).GetComponent<MiniGameEndPopup>()!;
        Assert.Equal("0", popup.scoreText!.Text);
        Assert.Equal("0", popup.bestText!.Text);
        Assert.Equal(Utility.ShortenNumber(2), popup.SPRewardText!.Text);
    }

    [Fact]
    public void A_double_click_on_play_again_brings_the_start_screen_and_does_not_start_the_game()
    {
        practice.Press(MiniGameFrame.StartButtonName);
        practice.StepUntil(() => practice.Has("PlayAgainButton"), 5f);
        game.Seconds(0.5f); // the popup has scaled in
        var again = practice.Named("PlayAgainButton").Transform.WorldCenter;

        // The second press comes a tenth of a second later, on the new start screen's button.
        var old = game.Engine.Scenes.ActiveScene;
        game.ClickAt(again);
        game.Step(2);
        Assert.NotSame(old, game.Engine.Scenes.ActiveScene);
        game.Engine.RefreshLayout();
        Assert.True(practice.Named(MiniGameFrame.StartButtonName).Transform.Contains(again), "the start button no longer lies under play again");
        game.ClickAt(again);
        game.Step();
        Assert.True(Control.gameOver);
        Assert.True(practice.Has(MiniGameFrame.StartButtonName));

        // A press at the same spot once the double click is over starts it.
        game.Seconds(0.4f);
        game.ClickAt(again);
        game.Step();
        Assert.False(Control.gameOver);
    }

    [Fact]
    public void Escape_in_mid_flight_books_nothing_and_takes_every_body_with_the_scene()
    {
        practice.Press(MiniGameFrame.StartButtonName);
        var pilot = new FlappyPilot(game);
        for (var i = 0; i < 60; i++)
        {
            pilot.Fly();
        }

        Assert.False(Control.gameOver);
        Assert.True(game.Engine.Physics.BodyCount > GameControl.PoolSize);
        practice.EscapeToMain();

        Assert.Equal(0, practice.Bridge.playedGamesCount);
        Assert.Equal(0, game.Engine.Physics.BodyCount);
        Assert.Null(GameControl.instance);
    }

    [Fact]
    public void A_point_after_the_blast_or_a_second_blast_changes_nothing()
    {
        practice.Press(MiniGameFrame.StartButtonName);
        Control.CharacterScored();
        Control.CharacterDied();
        Control.CharacterScored();
        Control.CharacterDied();
        game.Seconds(1.5f);

        Assert.Equal(1, Control.score);
        Assert.Equal(1, practice.Bridge.playedGamesCount);
        Assert.Equal(1, game.Engine.Prefs.GetInt(GameControl.HighScoreKeyName, -1));
    }
}
