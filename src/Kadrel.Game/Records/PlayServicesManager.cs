using Kadrel.Engine.Core;
using Kadrel.Game.Core;

namespace Kadrel.Game.Records;

/// <summary>The games-service front end: sign-in, leaderboards and achievements; lives across scenes.</summary>
public class PlayServicesManager : Component
{
    [ThreadStatic]
    public static PlayServicesManager? instance;

    /// <summary>Whether the player is signed in; scores are dropped while signed out.</summary>
    public bool IsSignedIn { get; protected set; }

    /// <summary>The last SP score handed in, posted or not; shown by tests and tools.</summary>
    public int LastSkillScore { get; private set; } = -1;

    /// <summary>The last collected-cases score handed in, posted or not.</summary>
    public int LastCaseScore { get; private set; } = -1;

    public void PostSkillScore(int score)
    {
        LastSkillScore = score;
        if (!IsSignedIn)
        {
            return;
        }
    }

    public void PostCaseScore(int score)
    {
        LastCaseScore = score;
        if (!IsSignedIn)
        {
            return;
        }
    }

    protected override void Awake() => SharedInstance.Claim(ref instance, this, Engine);

    protected override void OnDestroy() => SharedInstance.Release(ref instance, this);
}
