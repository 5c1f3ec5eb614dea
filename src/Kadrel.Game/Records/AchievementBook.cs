namespace Kadrel.Game.Records;

/// <summary>
/// The bookkeeping behind <see cref="StatsManager"/>'s achievements: which ids are available,
/// reached (reward waiting) and collected, the pass that moves reached ones along, the display
/// order and collecting. Every id is in at most one list; nothing here reads the statistics.
/// </summary>
public sealed class AchievementBook
{
    private readonly List<int> pass = [];

    /// <summary>Every definition, in ascending order of reward (ties by id) once <see cref="Init"/> ran.</summary>
    public List<Achievement> All { get; private set; } = [];

    /// <summary>The definitions by id.</summary>
    public Dictionary<int, Achievement> ById { get; } = [];

    /// <summary>Ids not yet reached, in ascending order of reward.</summary>
    public List<int> Available { get; private set; } = [];

    /// <summary>Ids reached whose reward waits, in the order they were reached.</summary>
    public List<int> Unlocked { get; private set; } = [];

    /// <summary>Ids whose reward was collected, in the order of collection.</summary>
    public List<int> Rewarded { get; private set; } = [];

    /// <summary>Reached achievements, collected or not.</summary>
    public int ReachedCount => Unlocked.Count + Rewarded.Count;

    /// <summary>Orders the definitions and takes the stored lists; every other defined id is available.</summary>
    /// <remarks>
    /// Ascending reward, ties by id: a comparison that never calls two achievements equal is not
    /// a consistent order, and the sort may then throw or misplace them. A stored id that comes
    /// twice, or in both lists, is kept once (collected wins), so no reward can be paid twice;
    /// ids without a definition stay where they are.
    /// </remarks>
    public void Init(List<Achievement> definitions, List<int>? storedUnlocked, List<int>? storedRewarded)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        definitions.Sort(static (a, b) => a.Reward != b.Reward ? a.Reward.CompareTo(b.Reward) : a.Id.CompareTo(b.Id));
        All = definitions;
        ById.Clear();
        var seen = new HashSet<int>();
        Rewarded = Distinct(storedRewarded, seen);
        Unlocked = Distinct(storedUnlocked, seen);
        Available = [];
        foreach (var a in definitions)
        {
            if (!seen.Contains(a.Id))
            {
                Available.Add(a.Id);
            }

            ById.TryAdd(a.Id, a);
        }
    }

    /// <summary>
    /// Moves every available achievement whose status has reached its threshold to the reached
    /// list, in ascending reward order, telling <paramref name="reached"/> of each; true when any moved.
    /// </summary>
    /// <remarks>
    /// The reached list grows during the pass, so an achievement that counts achievements sees
    /// the ones reached before it in the same pass. The pass list is kept, so the check allocates nothing.
    /// </remarks>
    public bool Check(Func<string, double> status, Action<Achievement> reached)
    {
        ArgumentNullException.ThrowIfNull(status);
        ArgumentNullException.ThrowIfNull(reached);
        if (Available.Count == 0)
        {
            return false;
        }

        pass.Clear();
        pass.AddRange(Available);
        var any = false;
        foreach (var id in pass)
        {
            if (!ById.TryGetValue(id, out var a) || !(status(a.Type) >= a.Value))
            {
                continue;
            }

            Available.Remove(id);
            Unlocked.Add(id);
            any = true;
            reached(a);
        }

        return any;
    }

    /// <summary>Moves a reached achievement to the collected list; null (and nothing moved) unless it waits and is defined.</summary>
    public Achievement? Collect(int id)
    {
        if (!ById.TryGetValue(id, out var a) || !Unlocked.Remove(id))
        {
            return null;
        }

        Rewarded.Add(id);
        return a;
    }

    /// <summary>Reached ones waiting (as reached), then available ones (by reward), then collected ones (as collected); undefined ids left out.</summary>
    public List<Achievement> Ordered()
    {
        var list = new List<Achievement>(All.Count);
        AddDefined(list, Unlocked);
        AddDefined(list, Available);
        AddDefined(list, Rewarded);
        return list;
    }

    private void AddDefined(List<Achievement> into, List<int> ids)
    {
        foreach (var id in ids)
        {
            if (ById.TryGetValue(id, out var a))
            {
                into.Add(a);
            }
        }
    }

    private static List<int> Distinct(List<int>? stored, HashSet<int> seen)
    {
        var list = new List<int>();
        foreach (var id in stored ?? [])
        {
            if (seen.Add(id))
            {
                list.Add(id);
            }
        }

        return list;
    }
}
