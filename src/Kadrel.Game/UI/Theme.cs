/*
 * Holds the colours and sizes that screens share, so a change here reaches the code that reads
 * them. UiBuilder takes its default corner radii, button text size and caption colour from this
 * class.
 */
using Kadrel.Engine.Rendering;

namespace Kadrel.Game.UI;

/// <summary>The one palette and type scale of every screen.</summary>
public static class Theme
{
    public static readonly Color Background = new(22, 28, 45);
    public static readonly Color Panel = new(33, 42, 64);
    public static readonly Color PanelLight = new(45, 56, 84);
    public static readonly Color PanelBorder = new(62, 76, 110);
    public static readonly Color Amber = new(245, 165, 36);
    /// <summary>
    /// The same red, green and blue as Amber with a fourth component of 60, so a change to Amber
    /// must be repeated here; GreenSoft follows Green the same way.
    /// </summary>
    public static readonly Color AmberSoft = new(245, 165, 36, 60);
    public static readonly Color Green = new(52, 199, 123);
    public static readonly Color GreenSoft = new(52, 199, 123, 60);
    public static readonly Color Red = new(232, 72, 85);
    public static readonly Color Text = new(255, 255, 255);
    public static readonly Color TextMuted = new(168, 180, 206);
    public static readonly Color Dim = new(6, 9, 18, 190);
    public static readonly Color BarTrack = new(16, 21, 35);

    /// <summary>
    /// These sizes must stay const: UiBuilder uses some as default parameter values, which C#
    /// accepts only as compile-time constants.
    /// </summary>
    public const float RadiusCard = 28f;
    public const float RadiusButton = 22f;
    public const float TextHuge = 76f;
    public const float TextLarge = 56f;
    public const float TextTitle = 48f;
    public const float TextBody = 36f;
    public const float TextSmall = 30f;
}
