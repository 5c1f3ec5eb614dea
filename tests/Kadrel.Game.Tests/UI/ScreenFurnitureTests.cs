/*
 * Checks the parts of the screen around the game itself: when the first-play hints show and go,
 * how the layout answers cut-outs and wide screens, and how spinners and idle motion behave. Tests
 * start the main screen, change a score, click or let frames run, then read the scene. Where the
 * main screen does not offer the needed case, a test builds objects by hand, adds them with
 * Instantiate and steps a frame before reading them.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Scenes.Main;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tests.UI;

/// <summary>The first-play hints, the safe-area and wide-screen rules, and the spinners.</summary>
public sealed class ScreenFurnitureTests : IDisposable
{
    /// <summary>
    /// Left unstarted because one test has to write a save before StartMain loads it.
    /// </summary>
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A single shot changes both hints: the welcome is hidden, and inside the gun hint the first
    /// step gives way to the hand.
    /// </summary>
    [Fact]
    public void A_new_player_sees_the_welcome_hint_until_the_first_shot_which_also_turns_the_gun_hint_into_the_hand()
    {
        game.StartMain();
        Assert.True(game.Find(TutorialLayout.BeginningName)!.ActiveSelf);
        var firstLevel = "TapArea/" + TutorialLayout.FirstLevelName;
        Assert.True(game.Find(firstLevel + "/FirstStep")!.ActiveSelf);
        Assert.False(game.Find(firstLevel + "/HandAnimation")!.ActiveSelf);

        // The hints take no presses: a click on the welcome card itself fires.
        game.ClickAt(new Vector2(540, 520));
        Assert.True(game.Score.skillTotal > 0);
        Assert.False(game.Find(TutorialLayout.BeginningName)!.ActiveSelf);
        Assert.False(game.Find(firstLevel + "/FirstStep")!.ActiveSelf);
        Assert.True(game.Find(firstLevel + "/HandAnimation")!.ActiveSelf);
    }

    [Fact]
    public void Reaching_rank_two_removes_the_rank_one_hint_at_once()
    {
        game.StartMain();
        var ranks = ManagerHelper.RankManager!;
        game.Score.skillTotal = ranks.GetTotalSkillPointForRank(2);
        // The new rank is noticed on a later frame, so the loop waits for it, but for 60 frames at
        // most so that a failure cannot hang the test. The extra step after it gives the hint a
        // frame to go.
        for (var i = 0; i < 60 && ranks.currentRank < 2; i++)
        {
            game.Step();
        }

        game.Step();
        Assert.Equal(2, ranks.currentRank);
        Assert.Null(game.Find("TapArea/" + TutorialLayout.FirstLevelName));
    }

    [Theory]
    [InlineData(0.5, false, true)]
    [InlineData(-2, false, false)]
    [InlineData(0, true, true)]
    public void Only_a_player_without_a_single_skill_point_sees_the_welcome_and_only_rank_one_sees_the_gun_hint(double skill, bool saved, bool rankOne)
    {
        // -2 stands for the skill points of rank 2.
        if (skill == -2)
        {
            // Adding the first two limits gives a total beyond the first rank's, so this player
            // starts above rank one.
            skill = Kadrel.Game.Progression.RankList.Shipped[0].Limit + Kadrel.Game.Progression.RankList.Shipped[1].Limit;
        }

        // The `saved` row writes a save with zero points, showing that the welcome depends on the
        // points and not on whether a save exists.
        if (skill > 0 || saved)
        {
            game.Services.Saves.SaveScoreData(skill, 0, Utility.GetCurrentTimestamp(), 0);
        }

        game.StartMain();
        game.Step();
        // The pattern is false for a missing object as well as a hidden one, so either counts as
        // not seeing the welcome.
        Assert.Equal(skill == 0, game.Find(TutorialLayout.BeginningName) is { ActiveSelf: true });
        Assert.Equal(rankOne, game.Find("TapArea/" + TutorialLayout.FirstLevelName) is not null);
    }

    [Fact]
    public void The_desktop_screen_moves_and_shrinks_nothing_but_a_cut_out_or_a_wide_screen_would()
    {
        game.StartMain();
        var top = game.Find("TopUI")!;
        Assert.Equal(0, top.GetComponent<TopUI>()!.Inset);
        Assert.All([game.Find("BottomUI/LeftMenu")!, game.Find("OverlayUI/" + PopupSettings.Name)!], o => Assert.Equal(Vector2.One, o.Transform.LocalScale));

        var bar = new SceneObject("Bar");
        var child = bar.CreateChild("Item");
        child.Transform.AnchoredPosition = new Vector2(10, 20);
        var topUI = bar.AddComponent<TopUI>();
        // A safe area 80 shorter than the canvas pushes the children down by 80, which takes the
        // item from 20 to 100.
        topUI.safeAreaHeight = GameSettings.CanvasSize.Y - 80;
        var menu = new SceneObject("Menu");
        var popup = new SceneObject("Popup");
        var scaler = bar.AddComponent<ScreenScaler>();
        scaler.screenSize = new Vector2(1536, 2048); // a 3:4 tablet
        scaler.objectsToBeScaled = [menu];
        scaler.popupsToBeScaled = [popup];
        // The fields above are filled in before the objects enter the scene, so the first step
        // already works with them.
        game.Engine.Instantiate(bar, null);
        game.Step();

        Assert.Equal(new Vector2(10, 100), child.Transform.AnchoredPosition);
        Assert.Equal(0.622f, menu.Transform.LocalScale.X, 3);
        Assert.Equal(0.8f, popup.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Only the ratio counts: 1200 by 1600 is 0.75, like the tablet above, and gives the same
    /// scales. The first two rows, at 0.5625 and about 0.59, are not shrunk.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1080, 1831, 1f, 1f)]
    [InlineData(1200, 1600, 0.6222f, 0.8f)]
    [InlineData(1000, 1000, 0.35f, 0.6f)]
    public void Wide_screens_shrink_by_the_aspect(float width, float height, float objects, float popups)
    {
        var (o, p) = ScreenScaler.ScalesFor(width / height);
        Assert.Equal(objects, o, 3);
        Assert.Equal(popups, p, 3);
    }

    [Fact]
    public void The_spinners_turn_at_their_speeds_and_the_mask_goes_when_tapped()
    {
        game.StartMain();
        var root = new SceneObject("Spinners");
        var circle = root.CreateChild("Circle").AddComponent<LoadingCircle>();
        var mask = root.CreateChild("Mask").AddComponent<PanelMask>();
        game.Engine.Instantiate(root, null);
        game.Step();
        var circleStart = circle.Transform.Rotation;
        game.Seconds(0.5f);

        // Minus 100 degrees in half a second is a speed of 200 a second. It is measured from the
        // recorded start, so the first frame's turn does not count.
        Assert.Equal(-100f, Turn(circleStart, circle.Transform.Rotation), 0);
        mask.OnClick();
        game.Step();
        Assert.True(mask.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_shine_turns_a_degree_a_second_but_its_picture_moves_only_in_whole_steps()
    {
        game.StartMain();
        var shine = new SceneObject("Shine").AddComponent<ShineRotator>();
        game.Engine.Instantiate(shine.SceneObject, null);
        game.Step();
        var start = shine.Angle;
        var shown = new List<float> { shine.Transform.Rotation };
        for (var frame = 0; frame < 90; frame++)
        {
            game.Step();
            // Only changes are recorded, so `shown` holds the starting angle and then one entry
            // for each visible move.
            if (shine.Transform.Rotation != shown[^1])
            {
                shown.Add(shine.Transform.Rotation);
            }

            // Never more than a step behind the exact turn, never ahead of it.
            var lag = Turn(shine.Transform.Rotation, shine.Angle);
            Assert.InRange(lag, -ShineRotator.Step, 0f);
        }

        // Three seconds: three degrees turned, shown in twelve steps of a quarter degree.
        Assert.Equal(-3f, Turn(start, shine.Angle), 2);
        // The starting angle plus twelve steps makes 13 entries.
        Assert.Equal(13, shown.Count);
        // Each move must be exactly one step, so a skipped step fails even if the total is right.
        for (var i = 1; i < shown.Count; i++)
        {
            Assert.Equal(-ShineRotator.Step, Turn(shown[i - 1], shown[i]), 4);
        }
    }

    [Fact]
    public void At_rest_only_the_hints_move_so_the_window_may_slow_down_while_a_tap_or_a_popup_keeps_it_at_full_rate()
    {
        game.StartMain();
        // Gives the balance something to earn, so its counters really are moving during the quiet
        // check.
        game.Score.skillPerSecond = 5;

        // Asked once a frame, as the game's loop asks: does anything the player follows move?
        bool[] Frames(int count)
        {
            var moving = new bool[count];
            for (var i = 0; i < count; i++)
            {
                game.Step();
                moving[i] = game.Engine.TakeFollowedMotion();
            }

            return moving;
        }

        // These frames let the motion of the screen's start die down; their answers are thrown
        // away.
        Frames(90);

        // The welcome shine, the gun's ring and the tap hint move on every frame, and the balances
        // and the rank's bar step five times a second, but none of it is motion the player follows.
        Assert.DoesNotContain(true, Frames(60));

        game.ClickAt(new Vector2(540, 1100));
        Assert.Contains(true, Frames(5));
        // Lets the tap's motion run out, so the next check can only be met by the popup.
        Frames(60);

        ManagerHelper.UIManager!.OpenSettingsPopup();
        Assert.Contains(true, Frames(5));
    }

    // The angle turned, counter-clockwise negative, within one turn either way.
    private static float Turn(float from, float to)
    {
        // The remainder keeps its sign, so d lies between -360 and 360 before it is folded to the
        // shorter way round: from 350 to 10 gives -340, then 20. A turn of more than half a circle
        // would come out as the opposite, shorter one.
        var d = (to - from) % 360f;
        return d > 180 ? d - 360 : d < -180 ? d + 360 : d;
    }
}
