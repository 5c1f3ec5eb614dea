namespace Kadrel.Game.Platform;

/// <summary>The operating system as the game sees it: outside pages and the game's version.</summary>
public interface IShell
{
    /// <summary>The version string shown to the player.</summary>
    string Version { get; }

    /// <summary>Opens an outside page (the store page, the privacy policy) in the browser.</summary>
    void OpenUrl(string address);
}
