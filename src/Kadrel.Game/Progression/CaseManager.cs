using Kadrel.Engine.Core;

namespace Kadrel.Game.Progression;

/// <summary>Manager of random cases on screen, on "ManagerParent".</summary>
public class CaseManager : Component
{
}
