using System.Numerics;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Tapping;

/// <summary>Taps the play area of a running main screen with chosen frame times.</summary>
internal static class TapDriver
{
    /// <summary>Open play area: below the hand indicator, above the hint, clear of the gun and the menus.</summary>
    public static readonly Vector2 PlayArea = new(540, 1410);

    /// <summary>A taps-per-second steady stream, one tap on the first frame each is due.</summary>
    public sealed class Stream(GameHarness game, float tapsPerSecond, float dt)
    {
        private double clock;
        private int done;

        public int Taps => done;

        /// <summary>Runs one frame, tapping if a tap is due; true when it tapped.</summary>
        public bool Frame(Vector2? at = null)
        {
            var due = done < 1 || clock >= done / (double)tapsPerSecond - 1e-9;
            if (due)
            {
                game.ClickAt(at ?? PlayArea, dt);
                done++;
            }
            else
            {
                game.Step(1, dt);
            }

            clock += dt;
            return due;
        }
    }

    /// <summary>One tap a frame, <paramref name="count"/> times.</summary>
    public static void Burst(GameHarness game, int count, float dt, Vector2? at = null)
    {
        for (var i = 0; i < count; i++)
        {
            game.ClickAt(at ?? PlayArea, dt);
        }
    }
}
