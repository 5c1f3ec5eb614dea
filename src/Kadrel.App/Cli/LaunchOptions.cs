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
    public bool SavesShow => Saves == "show";

    /// <summary>The subcommand of "saves" (show, backups, restore, export, import) run instead of the game.</summary>
    public string? Saves { get; init; }

    /// <summary>The date of "saves restore", the file of "saves export" and "saves import".</summary>
    public string? SavesArgument { get; init; }

    public bool Help { get; init; }

    /// <summary>"simulate" instead of the game: the days and the player to simulate, and JSON output.</summary>
    public SimulateOptions? Simulate { get; init; }
}

/// <summary>What "simulate" was asked for.</summary>
public sealed record SimulateOptions(int Days, string Player, bool Json);
