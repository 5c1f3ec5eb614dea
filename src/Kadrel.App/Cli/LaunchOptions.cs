namespace Kadrel.App.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>Quit through the normal teardown after this many frames.</summary>
    public long? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? ScriptPath { get; init; }

    public ulong? Seed { get; init; }

    public DateTime? Now { get; init; }

    public bool Stats { get; init; }

    /// <summary>"saves show" instead of the game.</summary>
    public bool SavesShow { get; init; }

    public bool Help { get; init; }
}
