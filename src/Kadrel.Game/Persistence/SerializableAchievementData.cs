namespace Kadrel.Game.Persistence;

/// <summary>Unlocked and rewarded achievement ids; the contents of "ac.vdx".</summary>
[Serializable]
public class SerializableAchievementData
{
    public List<int> Unlocked = new();
    public List<int> Rewarded = new();
}
