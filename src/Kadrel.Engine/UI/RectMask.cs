using Kadrel.Engine.Core;

namespace Kadrel.Engine.UI;

/// <summary>Clips drawing and pointer hits of everything under its object to the object's rectangle.</summary>
public sealed class RectMask : Component
{
}
