namespace Kadrel.Game.Persistence;

/// <summary>Balances and the time of saving; the contents of "sc.vdx".</summary>
/// <remarks>The field order is the order in the file.</remarks>
[Serializable]
public class SerializableScoreData
{
    /// <summary>SP balance.</summary>
    public double totalSP;

    /// <summary>Cash balance.</summary>
    public double totalCash;

    /// <summary>Game timestamp of the save (seconds since 1970-01-01 08:00:00 UTC).</summary>
    public double lastSaveTime;

    /// <summary>Seconds of timed bonus left when saved.</summary>
    public float bonusLeftTime;

    /// <summary>Always written as 0 and ignored when read; kept so the file keeps its shape.</summary>
    public int totalWatched;
}
