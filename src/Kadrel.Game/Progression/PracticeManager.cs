using Kadrel.Engine.Core;

namespace Kadrel.Game.Progression;

/// <summary>Manager of rewards of practice games, on "ManagerParent".</summary>
public class PracticeManager : Component
{
}
