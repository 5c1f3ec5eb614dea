/*
 * Checks that a game refuses to start with a service missing, and that its static state belongs to
 * the thread it runs on and ends with it. GameHarness supplies a complete game, from which the
 * tests remove a service, which they dispose of, or which they run beside a second one on another
 * thread. The last test uses reflection to hold the whole game assembly to the same rule, so a new
 * writable static field fails it unless it is marked thread-static or listed as shared.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Kadrel.Engine.Core;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Tapping;

namespace Kadrel.Game.Tests.Platform;

/// <summary>One set of services per game, checked at start, and nothing shared between games on two threads.</summary>
public sealed class GameServicesTests
{
    /// <summary>
    /// Each row copies the services with a single one set to null and leaves the others in place,
    /// so the error can only be about that one. The text is the exact wording that the message must
    /// contain.
    /// </summary>
    public static TheoryData<string, Func<GameServices, GameServices>> MissingServices => new()
    {
        { "a clock", s => s with { Clock = null! } },
        { "random numbers", s => s with { Random = null! } },
        { "an advertising service", s => s with { Advertising = null! } },
        { "an analytics service", s => s with { Analytics = null! } },
        { "a review service", s => s with { Review = null! } },
        { "a games service", s => s with { GamesService = null! } },
        { "a shell", s => s with { Shell = null! } },
        { "a data folder", s => s with { Saves = null! } },
    };

    [Theory]
    [MemberData(nameof(MissingServices))]
    public void A_missing_service_stops_the_game_at_set_up_naming_it(string named, Func<GameServices, GameServices> without)
    {
        using var game = new GameHarness();
        var engine = new GameEngine(GameSettings.Engine);

        var e = Assert.Throws<InvalidOperationException>(() => KadrelGame.Attach(engine, GameHarness.Content, without(game.Services)));

        Assert.Equal($"The game cannot start without {named}.", e.Message);
        // The services are checked before the scenes are registered, so a refused game leaves
        // nothing on the engine that could be loaded.
        Assert.False(engine.Scenes.IsRegistered(GameScenes.Main));
    }

    [Fact]
    public void Reading_a_service_with_no_game_set_up_fails_instead_of_inventing_one()
    {
        _ = new GameEngine(GameSettings.Engine);

        Assert.Throws<InvalidOperationException>(() => GamePlatform.Clock);
        Assert.Throws<InvalidOperationException>(() => GameAnalytics.Send("rankUp"));
    }

    [Fact]
    public void A_finished_game_leaves_its_thread_with_no_game_for_the_next_test_to_read()
    {
        using (new GameHarness().StartMain())
        {
            // Changes static state on purpose: 1600 reads 1.60e3 here and must read 1.600K again
            // once the game is disposed of.
            NumberFormat.Set(NumberNotation.Scientific);
            Assert.Equal("1.60e3", Utility.ShortenNumber(1600));
        }

        Assert.Null(GameEngine.Current);
        Assert.Equal("1.600K", Utility.ShortenNumber(1600));
        Assert.Throws<InvalidOperationException>(() => GamePlatform.Clock);
    }

    [Fact]
    public void A_game_on_another_thread_hears_none_of_this_games_taps_events_or_services()
    {
        using var game = new GameHarness(seed: 1).StartMain();
        var sound = game.Sound;
        game.Score.skillTotal = 0;
        // Starts below zero, so a thread that ended before reading the score could not pass the
        // check for a positive value.
        double otherSkill = -1;
        var otherCount = 0;
        var failure = (Exception?)null;
        var thread = new Thread(() =>
        {
            // An exception that escapes a thread ends the whole test process, and that includes
            // failed assertions. It is kept in a local and checked after Join.
            try
            {
                using var other = new GameHarness(seed: 2).StartMain();
                other.Score.skillTotal = 0;
                TapDriver.Burst(other, 5, GameHarness.Frame);
                otherSkill = other.Score.skillTotal;
                otherCount = other.Engine.LiveComponentCount;
                Assert.NotSame(sound, other.Sound);
                Assert.NotSame(game.Services, GamePlatform.Services);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        // Waits for the other game to play and be disposed of, so the locals it wrote can be read
        // without a race and its clean-up is covered by the checks below.
        thread.Join();

        Assert.Null(failure);
        Assert.True(otherSkill > 0, "the other game paid its own taps");
        Assert.Equal(0, game.Score.skillTotal);
        Assert.Same(sound, game.Sound);
        Assert.Same(game.Services, GamePlatform.Services);
        Assert.Same(game.Score, ManagerHelper.ScoreManager);
        Assert.True(otherCount > 0);
    }

    [Fact]
    public void Every_static_the_game_writes_belongs_to_the_game_of_one_thread()
    {
        // Caches that every game may share: filled once with the same immutable data.
        string[] shared = ["RankList.shipped", "SoundBank.musicTask"];
        // Constants, readonly fields and thread-static fields pass; what remains is a static that
        // two games could both write. A static event has a hidden backing field of the same name,
        // so it turns up here as well. The names have the form Type.field, which is what the
        // shared list must match.
        var offenders = typeof(KadrelGame).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() is null)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly && f.GetCustomAttribute<ThreadStaticAttribute>() is null)
                .Select(f => $"{t.Name}.{f.Name}"))
            .Except(shared)
            .Order(StringComparer.Ordinal)
            .ToList();

        // Each static event and shared instance is one per game: [field: ThreadStatic] on the
        // event, [ThreadStatic] on the instance, so test games side by side never hear each other.
        Assert.True(
            offenders.Count == 0,
            "give these [field: ThreadStatic] (a static event) or [ThreadStatic] (a shared instance), or make them readonly: " + string.Join(", ", offenders));
    }
}
