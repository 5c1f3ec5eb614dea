using System.Diagnostics;

namespace Kadrel.Engine.Tests.Storage;

/// <summary>Pipes and other things that are not regular files, placed where a file is expected.</summary>
internal static class SpecialFiles
{
    /// <summary>Makes a FIFO at <paramref name="path"/>: opening it for reading waits for a writer.</summary>
    public static void MakeFifo(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>Runs <paramref name="action"/> on its own thread and fails when it blocks.</summary>
    public static T WithinSeconds<T>(int seconds, Func<T> action)
    {
        var task = Task.Factory.StartNew(action, TaskCreationOptions.LongRunning);
        Assert.True(((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(seconds)), $"still blocked after {seconds} s");
        return task.GetAwaiter().GetResult();
    }
}
