using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.MiniGames;
using Kadrel.Game.MiniGames.Flappy;
using Kadrel.Game.Scenes.MiniGames;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.MiniGames;

namespace Kadrel.Game.Tests.Core;

/// <summary>
/// The main screen in steady state allocates nothing per frame but the label texts that change.
/// Alone in the process: a count that allocates is exact only while no collection runs (see
/// <see cref="ThreadAllocations"/>), and the busy tests beside it would start them.
/// </summary>
[Collection(WholeProcessCollection.Name)]
public sealed class FrameAllocationTests : IDisposable
{
    /// <summary>Room for one short label string (header, length, characters) per text change; a longer text gets room for its own length.</summary>
    private const int BytesPerLabelText = 64;

    /// <summary>A wrapped label also re-breaks its lines when its text changes.</summary>
    private const int BytesPerWrappedLabelText = 512;

    private readonly GameHarness game = new GameHarness().StartMain();
    private readonly NullGraphics graphics = new();

    // The sounds arrive once, whenever they are made; steady state begins after that.
    public FrameAllocationTests() => game.WaitForSounds();

    public void Dispose() => game.Dispose();

    /// <summary>Steps and draws frames; returns the bytes allocated on this thread, how many label texts changed, and the bytes those changes may take.</summary>
    private (long Bytes, int LabelChanges, long Allowed) Run(int frames, Action<int>? beforeFrame = null)
    {
        var labels = new List<TextLabel>();
        foreach (var scene in new[] { game.Engine.Scenes.ActiveScene!, game.Engine.Scenes.Persistent })
        {
            foreach (var root in scene.RootObjects)
            {
                Collect(root, labels);
            }
        }

        var texts = labels.Select(l => l.Text).ToArray();
        var changes = 0;
        long allowed = 0;
        var bytes = ThreadAllocations.CountAlone(() =>
        {
            for (var i = 0; i < frames; i++)
            {
                beforeFrame?.Invoke(i);
                game.Step();
                game.Engine.Render(graphics);
                for (var k = 0; k < texts.Length; k++)
                {
                    if (!ReferenceEquals(texts[k], labels[k].Text))
                    {
                        texts[k] = labels[k].Text;
                        changes++;
                        allowed += labels[k].Wrap ? BytesPerWrappedLabelText : Math.Max(BytesPerLabelText, 32 + (2 * texts[k].Length));
                    }
                }
            }
        });

        return (bytes, changes, allowed);
    }

    [Theory]
    [InlineData(GameScenes.Reflex, "ReflexTarget")]
    [InlineData(GameScenes.QuickShooter, "QuickShootTarget")]
    public void A_practice_game_in_play_allocates_nothing_but_its_label_texts(string sceneName, string target)
    {
        new PracticeDriver(game).OpenFromMenu(sceneName);
        var controller = game.Engine.Find("MainUI")!.GetComponent<MiniGameController>()!;
        game.ClickAt(game.Engine.Find("StartButton")!.Transform.WorldCenter);

        // Lives enough for the whole run; a click on the target every half second (the reflex
        // target only while it is blue), so points, misses and mistakes all come.
        controller.livesLeft = 1_000_000;
        void Play(int frame)
        {
            var blueOrNotReflex = controller is not Kadrel.Game.MiniGames.Reflex.ReflexGameController reflex || reflex.targetActive || frame % 150 == 0;
            if (frame % 15 == 0 && blueOrNotReflex && game.Engine.Find(target) is { } obj)
            {
                game.Engine.Input.Click(obj.Transform.WorldCenter);
            }
        }

        Run(300, Play);
        var (bytes, changes, allowed) = Run(3000, Play);
        Assert.False(controller.gameOver);
        Assert.True(controller.score > 10, $"score {controller.score}");
        Assert.True(bytes <= allowed, $"{bytes} bytes for {changes} label texts");
    }

    private static void Collect(SceneObject obj, List<TextLabel> into)
    {
        into.AddRange(obj.Components.OfType<TextLabel>());
        foreach (var child in obj.Children)
        {
            Collect(child, into);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_economy_ticking_only_the_label_texts_that_change_allocate(bool bonusRunning)
    {
        game.Score.skillPerSecond = 13.7;
        game.Score.cashPerSecond = 4.2;

        // A running bonus adds its countdown, its marks by the rates and the rates written again.
        Kadrel.Game.Progression.AdvertManager.instance!.bonusLeftSeconds = bonusRunning ? 3600 : 0;
        Run(300);
        var (bytes, changes, allowed) = Run(3000);

        // 3,000 frames are 100 s of play: at least the two totals change at every one of 500 ticks.
        Assert.True(changes >= 1000, $"{changes} label changes");
        Assert.True(bytes <= allowed, $"{bytes} bytes for {changes} label texts");
    }

    [Fact]
    public void A_main_screen_whose_labels_do_not_change_allocates_nothing()
    {
        game.Score.skillPerSecond = 0;
        game.Score.cashPerSecond = 0;
        game.Score.skillTotal = 0;
        game.Score.cashTotal = 0;
        Run(300);
        var (bytes, changes, allowed) = Run(3000);
        Assert.True(bytes <= allowed, $"{bytes} bytes for {changes} label texts");
        Assert.True(changes < 300, $"{changes} label changes on a quiet screen");
    }

    [Fact]
    public void The_achievement_check_over_every_achievement_and_the_open_achievement_list_allocate_nothing_at_rest()
    {
        QuietEconomy();
        var stats = Kadrel.Game.Core.ManagerHelper.StatsManager!;
        Assert.True(stats.AvailableAchievements.Count >= 40, $"{stats.AvailableAchievements.Count} achievements to check");
        game.Step();
        game.Press("BottomUI/LeftMenu/AchievementsButton");
        Run(300);
        Assert.True(game.Find("OverlayUI/AchievementPopup")!.ActiveSelf);

        var (bytes, changes, allowed) = Run(3000);
        Assert.True(bytes <= allowed, $"{bytes} bytes for {changes} label texts");
    }

    private void QuietEconomy()
    {
        game.Score.skillPerSecond = 0;
        game.Score.cashPerSecond = 0;
        game.Score.skillTotal = 0;
        game.Score.cashTotal = 0;
    }

    [Fact]
    public void A_case_dropping_in_and_hopping_allocates_nothing()
    {
        QuietEconomy();
        var cases = Kadrel.Game.Core.ManagerHelper.CaseManager!;
        cases.GenerateCase();
        Run(30);

        // Kept on screen for the whole run: its hops come every few seconds.
        var shown = cases.ShownCase!;
        shown.countdownSeconds = 1000;

        // Past the first ten seconds, whose one-time label refreshes are not steady state.
        Run(330);
        var (bytes, changes, allowed) = Run(900);

        Assert.True(shown.SceneObject.ActiveInHierarchy);
        Assert.True(bytes <= allowed, $"{bytes} bytes for {changes} label texts with a case on screen");
    }

    [Fact]
    public void The_open_gun_popup_allocates_nothing()
    {
        QuietEconomy();
        game.Press("BottomUI/LeftMenu/GunsButton");
        Run(330);
        var (bytes, changes, allowed) = Run(900);

        Assert.True(game.Find("OverlayUI/GunUnlockPopup")!.ActiveInHierarchy);
        Assert.True(bytes <= allowed, $"{bytes} bytes for {changes} label texts with the gun popup open");
    }

    [Fact]
    public void A_flappy_game_in_flight_allocates_only_its_score_label()
    {
        var practice = new PracticeDriver(game);
        practice.OpenFromMenu(GameScenes.Flappy);
        practice.Press(MiniGameFrame.StartButtonName);
        var pilot = new FlappyPilot(game);
        var score = game.Engine.Find("ScoreText")!.GetComponent<TextLabel>()!;
        void Fly(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                pilot.Fly();
                game.Engine.Render(graphics);
            }
        }

        // Past the first obstacles, so every part of the scene has moved, touched and looped once.
        Fly(300);
        var text = score.Text;
        var changes = 0;
        var bytes = ThreadAllocations.CountAlone(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                Fly(30);
                if (!ReferenceEquals(text, score.Text))
                {
                    text = score.Text;
                    changes++;
                }
            }
        });
        Assert.False(GameControl.instance!.gameOver, "the pilot crashed; the flight was too short to measure");
        Assert.True(changes >= 15, $"{changes} points in 20 s");
        Assert.True(bytes <= changes * BytesPerLabelText, $"{bytes} bytes for {changes} score changes");
    }

    [Fact]
    public void The_first_play_hints_and_the_games_service_screen_allocate_nothing_while_they_show()
    {
        game.Score.skillPerSecond = 0;
        game.Score.cashPerSecond = 0;
        Assert.True(game.Find("BeginningTutorial")!.ActiveSelf);
        Kadrel.Game.Records.PlayServicesManager.instance!.OpenLeaderboards();
        game.FinishSignIn();
        Assert.True(game.GamesService.IsScreenShown);
        Run(300);
        var (bytes, changes, allowed) = Run(3000);
        Assert.True(bytes <= allowed, $"{bytes} bytes for {changes} label texts");
    }
}
