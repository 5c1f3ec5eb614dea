using Kadrel.Engine.Core;

namespace Kadrel.Game.UI;

/// <summary>Manager of the popup queue, menus and notifications, on "ManagerParent".</summary>
public class UIManager : Component
{
}
