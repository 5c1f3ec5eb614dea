namespace Kadrel.Game.Tapping;

/// <summary>
/// The five gun categories, slowest tapping first. The names are also the keys of the per-category
/// maps and of the stored selection.
/// </summary>
public static class GunEnum
{
    public const string PISTOL = "Pistol";
    public const string SMG = "SMG";
    public const string RIFLE = "Rifle";
    public const string SNIPER = "Sniper";
    public const string KNIFE = "Knife";

    /// <summary>The categories in tier order: index 0 is tier 1.</summary>
    public static IReadOnlyList<string> All { get; } = [PISTOL, SMG, RIFLE, SNIPER, KNIFE];

    /// <summary>The id of the gun each category starts with, in tier order.</summary>
    private static readonly int[] DefaultIds = [1, 6, 11, 16, 21];

    /// <summary>The category of a tier from 1 to 5; the pistol for anything else.</summary>
    public static string ForTier(int tier) => All[Math.Clamp(tier, 1, All.Count) - 1];

    /// <summary>The tier (1 to 5) of a category; 0 for a name that is not one.</summary>
    public static int TierOf(string? type)
    {
        for (var i = 0; i < All.Count; i++)
        {
            if (string.Equals(All[i], type, StringComparison.Ordinal))
            {
                return i + 1;
            }
        }

        return 0;
    }

    /// <summary>The id of the category's starting gun, which is also its stored default; 0 for no category.</summary>
    public static int DefaultGunId(string type)
    {
        var tier = TierOf(type);
        return tier == 0 ? 0 : DefaultIds[tier - 1];
    }
}
