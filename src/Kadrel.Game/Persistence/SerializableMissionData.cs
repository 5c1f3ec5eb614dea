namespace Kadrel.Game.Persistence;

/// <summary>The day's missions and their progress; the contents of "dm.vdx".</summary>
/// <remarks>The field order is the order in the file.</remarks>
[Serializable]
public class SerializableMissionData
{
    /// <summary>Midnight (UTC) of the day the missions belong to.</summary>
    public DateTime saveTime;

    public List<UserMission> missionData = new();

    /// <summary>Carried through loading and saving unchanged.</summary>
    public bool missionsSeen;
}
