namespace Kadrel.Game.Persistence;

/// <summary>Lifetime statistics counters; the contents of "st.vdx".</summary>
/// <remarks>The field order is the order in the file.</remarks>
[Serializable]
public class SerializableStatsData
{
    public int totalClicks;

    /// <summary>Cases collected per case kind id.</summary>
    public Dictionary<int, int> collectedCaseCounts = new();

    public int mostClicksInASecond;
    public int collectedCases;
    public int totalAim;
    public int totalCompetitive;
    public int totalStream;
    public int totalWatchedBonus;
    public int totalPractices;
    public int totalMissions;
}
