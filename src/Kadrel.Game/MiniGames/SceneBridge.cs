using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Game.Core;

namespace Kadrel.Game.MiniGames;

/// <summary>
/// Carries the practice reward factor into the practice scenes and their results back to "main";
/// lives across scenes. The tallies grow with every finished game and are cleared only by
/// <see cref="ResetPlayedData"/>, when "main" has moved them into its practice bonus popup. It
/// also keeps the last press on "play again", which the next game's start screen must not take.
/// </summary>
public class SceneBridge : Component
{
    [ThreadStatic]
    public static SceneBridge? instance;

    /// <summary>The practice reward factor, copied from the practice manager when a game is opened.</summary>
    public double spPerSecond;

    /// <summary>Practice games finished since the last return to "main".</summary>
    public int playedGamesCount;

    /// <summary>The skill points those games earned, summed.</summary>
    public double earnedSp;

    /// <summary>How soon and how near a second press counts as the same double click.</summary>
    public const double DoubleClickSeconds = 0.4;
    public const float DoubleClickReach = 40f;

    private Vector2 playAgainAt;
    private double playAgainTime = double.NegativeInfinity;

    /// <summary>Notes where and when "play again" was pressed.</summary>
    public void NotePlayAgain(Vector2 at, double time)
    {
        playAgainAt = at;
        playAgainTime = time;
    }

    /// <summary>
    /// Whether a press is the second of a double click on "play again": the start button of the
    /// game it brings lies under that spot, and the player has not seen that screen yet.
    /// </summary>
    public bool IsPlayAgainDoubleClick(Vector2 at, double time) =>
        time - playAgainTime <= DoubleClickSeconds && Vector2.Distance(at, playAgainAt) <= DoubleClickReach;

    /// <summary>Books one finished game and its reward.</summary>
    public void AddPlayedGame(double reward)
    {
        playedGamesCount++;
        earnedSp += reward;
    }

    public void ResetPlayedData()
    {
        playedGamesCount = 0;
        earnedSp = 0;
    }

    protected override void Awake() => SharedInstance.Claim(ref instance, this, Engine);

    protected override void OnDestroy() => SharedInstance.Release(ref instance, this);
}
