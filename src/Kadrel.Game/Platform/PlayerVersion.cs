namespace Kadrel.Game.Platform;

/// <summary>The version as a player reads it in the settings footer: the release number and, after a build from source, a short commit.</summary>
public static class PlayerVersion
{
    private const int CommitLength = 7;

    /// <summary>"1.0.0+62f47efd29…" becomes "1.0.0 (62f47ef)"; a version without build details is kept as it is.</summary>
    public static string From(string informational)
    {
        ArgumentNullException.ThrowIfNull(informational);
        var text = informational.Trim();
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return text;
        }

        var release = text[..plus].TrimEnd();
        var build = text[(plus + 1)..].Trim();
        if (build.Length == 0)
        {
            return release;
        }

        var commit = build.Length > CommitLength ? build[..CommitLength] : build;
        return release.Length == 0 ? commit : release + " (" + commit + ")";
    }
}
