using Kadrel.Engine.Core;
using Kadrel.Game.Core;

namespace Kadrel.Game.MiniGames;

/// <summary>Carries practice results from the practice scenes back to "main"; lives across scenes.</summary>
public class SceneBridge : Component
{
    [ThreadStatic]
    public static SceneBridge? instance;

    /// <summary>Practice games finished since the last return to "main".</summary>
    public int playedGamesCount;

    protected override void Awake() => SharedInstance.Claim(ref instance, this, Engine);

    protected override void OnDestroy() => SharedInstance.Release(ref instance, this);
}
