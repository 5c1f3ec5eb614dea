/*
 * Checks how many threads Mesa's llvmpipe rasteriser gets: first the count worked out from the
 * cores and any setting, where null means the setting is left alone, then the threads really
 * running once the host's window is open.
 */
using Kadrel.Engine.Raylib.Rendering;

namespace Kadrel.Engine.Tests.Raylib;

[Collection("Raylib")]
public sealed class SoftwareRendererTests(RaylibWindow window)
{
    [Theory]
    [InlineData(15, null, "3")]
    [InlineData(15, "", "3")]
    [InlineData(2, null, "2")] // never more threads than cores
    [InlineData(1, null, "1")]
    [InlineData(15, "8", null)] // the player's own setting stands
    [InlineData(15, "1", null)]
    public void The_rasteriser_gets_a_few_threads_unless_told_otherwise(int cores, string? set, string? expected) =>
        Assert.Equal(expected, SoftwareRenderer.RasterThreadsFor(cores, set));

    [WindowFact]
    public void The_window_the_host_opens_is_rasterised_by_that_many_threads()
    {
        _ = window.Host;
        if (SoftwareRenderer.Name()?.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) != true
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LP_NUM_THREADS")))
        {
            return; // another driver, or a count set from outside: nothing of ours to check
        }

        // Linux has a folder here for each thread of the process, and comm holds the thread's
        // name.
        var threads = Directory.GetDirectories("/proc/self/task")
            .Count(task => File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe-", StringComparison.Ordinal));
        // The smaller of the two counts: with a limit of 3, two cores give 2 and fifteen give 3.
        Assert.Equal(Math.Min(Environment.ProcessorCount, SoftwareRenderer.RasterThreads), threads);
    }
}
