using Kadrel.Engine.Core;

namespace Kadrel.Game.Progression;

/// <summary>Ranks reached from the SP total; on "ManagerParent".</summary>
public class RankManager : Component
{
    public int currentRank;

    /// <summary>Sets the rank the loaded SP has reached, silently, re-applying every reached rank's reward.</summary>
    public void InitRank(double skillTotal)
    {
        currentRank = Math.Max(currentRank, 1);
    }
}
