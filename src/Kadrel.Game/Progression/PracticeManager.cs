using Kadrel.Engine.Core;

namespace Kadrel.Game.Progression;

/// <summary>Subscriber signature of <see cref="PracticeManager.OnPracticeComplete"/>: the number of games paid for.</summary>
public delegate void PracticeEvent(int count);

/// <summary>Manager of rewards of practice games, on "ManagerParent".</summary>
public class PracticeManager : Component
{
    /// <summary>Raised once per paid batch of practice games, with the number of games in it.</summary>
    public static event PracticeEvent? OnPracticeComplete;

    /// <summary>Announces a paid batch of practice games.</summary>
    internal static void RaisePracticeComplete(int count) => OnPracticeComplete?.Invoke(count);
}
