using Kadrel.Engine.Core;

namespace Kadrel.Game.Progression;

/// <summary>Subscriber signature of <see cref="CaseManager.OnCollect"/>: the case kind and how many cases it counts for.</summary>
public delegate void CaseEvent(int id, int count);

/// <summary>Manager of random cases on screen, on "ManagerParent".</summary>
public class CaseManager : Component
{
    /// <summary>Raised after every paid collection: 1 for a plain one, 2 for a doubled one.</summary>
    public static event CaseEvent? OnCollect;

    /// <summary>Announces a paid collection.</summary>
    internal static void RaiseCollect(int id, int count) => OnCollect?.Invoke(id, count);
}
