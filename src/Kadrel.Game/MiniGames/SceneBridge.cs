using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Game.Core;

namespace Kadrel.Game.MiniGames;

/// <summary>
/// Carries the practice reward factor into the practice scenes and their results back to "main";
/// lives across scenes. The tallies grow with every finished game and are cleared only by
/// <see cref="ResetPlayedData"/>, when "main" has moved them into its practice bonus popup. It
/// also keeps the press that opened the game (a card's play button, "play again"), whose double
/// click the game's start screen must not take.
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

    private Vector2 openedAt;
    private double openedTime = double.NegativeInfinity;

    /// <summary>Notes where and when the press that opens a practice game came.</summary>
    public void NoteOpeningPress(Vector2 at, double time)
    {
        openedAt = at;
        openedTime = time;
    }

    /// <summary>
    /// Whether a press is the second of a double click on the button that opened the game: the
    /// game's start button may lie under that spot, and the player has not seen its screen yet.
    /// </summary>
    public bool IsOpeningDoubleClick(Vector2 at, double time) =>
        time - openedTime <= DoubleClickSeconds && Vector2.Distance(at, openedAt) <= DoubleClickReach;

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
