namespace Kadrel.Game.Persistence;

/// <summary>One daily mission as it is saved in "dm.vdx".</summary>
/// <remarks>The private fields are the saved members, in file order; only progress and the rewarded flag change.</remarks>
[Serializable]
public class UserMission
{
    private readonly string title;
    private readonly string type;
    private readonly string imgName;
    private readonly int limit;
    private int progress;
    private readonly int reward;
    private bool isRewarded;

    public UserMission(string type, string title, string imgName, int limit, int reward)
    {
        this.title = title;
        this.type = type;
        this.imgName = imgName;
        this.limit = limit;
        this.reward = reward;
    }

    /// <summary>The mission's name in the pool; saved, not shown.</summary>
    public string Title => title;

    /// <summary>"typeClick", "typeCase" or "typePractice".</summary>
    public string Type => type;

    /// <summary>Name of the row icon in the interface atlas.</summary>
    public string ImgName => imgName;

    /// <summary>The progress at which the mission is complete.</summary>
    public int Limit => limit;

    /// <summary>Taps, cases or practice games counted today; keeps growing past <see cref="Limit"/>.</summary>
    public int Progress
    {
        get => progress;
        set => progress = value;
    }

    /// <summary>Reward size in seconds of skill-point income.</summary>
    public int Reward => reward;

    /// <summary>The reward has been collected.</summary>
    public bool IsRewarded
    {
        get => isRewarded;
        set => isRewarded = value;
    }
}
