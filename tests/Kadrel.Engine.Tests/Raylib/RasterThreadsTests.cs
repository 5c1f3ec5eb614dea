using Kadrel.Engine.Raylib.Rendering;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>In a real window on Mesa's software rasteriser: how many threads it draws with.</summary>
[Collection("Raylib")]
public sealed class RasterThreadsTests(RaylibWindow window)
{
    [WindowFact]
    public void The_software_rasteriser_draws_with_a_few_threads_or_as_many_as_the_player_set()
    {
        _ = window.Host;
        if (!OperatingSystem.IsLinux() || SoftwareRenderer.Name() is not { } name || !name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase))
        {
            return; // another driver has threads of its own, or none
        }

        var threads = Directory.GetDirectories("/proc/self/task")
            .Count(task => File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal));
        if (int.TryParse(Environment.GetEnvironmentVariable(RasterThreads.Variable), out var set))
        {
            Assert.Equal(set, threads);
        }
        else
        {
            Assert.InRange(threads, 0, RasterThreads.Most);
        }
    }
}
