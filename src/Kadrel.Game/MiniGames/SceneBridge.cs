using Kadrel.Engine.Core;
using Kadrel.Game.Core;

namespace Kadrel.Game.MiniGames;

/// <summary>
/// Carries the practice reward factor into the practice scenes and their results back to "main";
/// lives across scenes. The tallies grow with every finished game and are cleared only by
/// <see cref="ResetPlayedData"/>, when "main" has moved them into its practice bonus popup.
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
