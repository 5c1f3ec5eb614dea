using Kadrel.Game.Platform;

namespace Kadrel.Game.Tests.Harness;

/// <summary>A shell for tests: it keeps the addresses it was asked to open, following the desktop's rule, and opens none.</summary>
public sealed class RecordingShell : ISystemShell
{
    public const string TestVersion = "1.2.3+abc1234";

    public List<string> Opened { get; } = new();

    public string Version => TestVersion;

    public bool OpenUrl(string url)
    {
        if (!OutsidePage.IsAllowed(url, out var uri))
        {
            return false;
        }

        Opened.Add(uri!.AbsoluteUri);
        return true;
    }
}
