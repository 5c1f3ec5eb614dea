/*
 * Hands the probe made-up environment variables through a lookup function, so the real environment
 * stays untouched, and expects a refusal only on Linux.
 */
using Kadrel.Engine.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

public sealed class DisplayProbeTests
{
    /// <summary>
    /// Empty variables must give the same reason as unset ones.
    /// </summary>
    [Theory]
    [InlineData(null, null, "No display found")]
    [InlineData("", "", "No display found")]
    [InlineData(null, "wayland-0", "needs X11")]
    public void Without_an_x11_display_the_window_is_refused_with_a_reason(string? display, string? wayland, string reason)
    {
        var problem = DisplayProbe.Problem(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

        if (OperatingSystem.IsLinux())
        {
            Assert.NotNull(problem);
            // Matches a case-sensitive fragment, so the wording around it may change.
            Assert.Contains(reason, problem);
        }
        else
        {
            // Windows and macOS always have their own desktop.
            Assert.Null(problem);
        }
    }
}
