/*
 * Starts the built game with the dotnet host and hands back its exit code and both output streams,
 * so tests can judge it from outside. The path to the game is worked out from the folder the tests
 * run in: up to the repository root, then down into the build output, so the game must be built
 * first. A separate fact attribute decides, when it is constructed, whether a test that needs a
 * display is skipped.
 */
using System.Diagnostics;

namespace Kadrel.App.Tests;

/// <summary>Runs the built game as its own process, the way a player or CI starts it.</summary>
internal static class AppProcess
{
    public static string RepoRoot { get; } = FindRoot();

    /// <summary>The game's build output for the same configuration as these tests.</summary>
    public static string AppDll
    {
        get
        {
            // The separators on both sides make this match a whole folder name:
            // /bin/Release/net10.0/ counts, /ReleaseNotes/ does not. Without a match the Debug
            // build is used.
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
            return Path.Combine(RepoRoot, "src", "Kadrel.App", "bin", config, "net10.0", "kadrel-clicker.dll");
        }
    }

    public static (int ExitCode, string StdOut, string StdErr) Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // The child inherits this process's environment, so a null value removes an inherited
        // variable, while a string sets or replaces one.
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null)
            {
                psi.Environment.Remove(k);
            }
            else
            {
                psi.Environment[k] = v;
            }
        }

        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; if one pipe filled up unread, the game would
        // block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The wait is in milliseconds, so the default of 120 becomes 120000.
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"kadrel-clicker did not finish in {timeoutSeconds} s");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string FindRoot()
    {
        // Climbs one parent at a time from the test output folder; Parent is null above the file
        // system's root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kadrel.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (Kadrel.slnx) was not found.");
    }
}

/// <summary>A test that needs a display: skipped, with the reason, where none exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // On Linux either variable is enough to run the test; on other systems it is not skipped
        // here.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "No display: run under a virtual screen (xvfb-run), as .ci/run does.";
        }
    }
}
