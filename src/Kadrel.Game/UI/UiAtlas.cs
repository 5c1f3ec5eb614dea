using Kadrel.Engine.Rendering;
using Kadrel.Game.Content;

namespace Kadrel.Game.UI;

/// <summary>
/// The interface pictures looked up by a short name: "rank" and a number for the rank badges,
/// and the mission icons ("tap", "treasure", "gamepad", "skill"). An unknown name gives no
/// picture, and the caller shows an empty image.
/// </summary>
public sealed class UiAtlas
{
    private static readonly Dictionary<string, string> MissionIcons = new(StringComparer.Ordinal)
    {
        ["tap"] = "missions/tap",
        ["treasure"] = "missions/case",
        ["gamepad"] = "missions/practice",
        ["skill"] = "missions/skill",
    };

    private readonly GameContent content;

    public UiAtlas(GameContent content) => this.content = content ?? throw new ArgumentNullException(nameof(content));

    public Sprite? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var path = PathOf(name);
        return path is not null && content.Names.Contains(path) ? content.Get(path) : null;
    }

    private static string? PathOf(string name)
    {
        if (MissionIcons.TryGetValue(name, out var mission))
        {
            return mission;
        }

        if (name.StartsWith("rank", StringComparison.Ordinal) && name.Length > 4 && int.TryParse(name.AsSpan(4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
        {
            return "ranks/" + name;
        }

        return null;
    }
}
