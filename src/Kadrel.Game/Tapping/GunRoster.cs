using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Storage;

namespace Kadrel.Game.Tapping;

/// <summary>
/// The guns sorted into their categories, the selected gun of each category (remembered in the
/// key-value store under the category's name) and which categories have news the player has not
/// seen.
/// </summary>
public sealed class GunRoster
{
    private static readonly List<Gun> NoGuns = [];
    private readonly List<Gun> guns;
    private readonly Dictionary<string, List<Gun>> categorizedGuns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Gun> selectedGuns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> hasNotification = new(StringComparer.Ordinal);

    public GunRoster(IReadOnlyList<Gun> guns)
    {
        ArgumentNullException.ThrowIfNull(guns);
        this.guns = [.. guns];
        foreach (var type in GunEnum.All)
        {
            categorizedGuns[type] = [];
            hasNotification[type] = false;
        }

        foreach (var gun in this.guns)
        {
            if (categorizedGuns.TryGetValue(gun.Type, out var list))
            {
                list.Add(gun);
            }
        }

        foreach (var type in GunEnum.All)
        {
            // A stable sort, so guns of equal multiplier keep their data order on every start.
            categorizedGuns[type] = [.. categorizedGuns[type].OrderBy(g => g.Multiplier)];
        }
    }

    public IReadOnlyList<Gun> Guns => guns;

    /// <summary>The map the gun popup works on too.</summary>
    public Dictionary<string, Gun> SelectedGuns => selectedGuns;

    /// <summary>Categories with news, 0 to 5.</summary>
    public int NewsCount
    {
        get
        {
            var n = 0;
            foreach (var type in GunEnum.All)
            {
                if (hasNotification[type])
                {
                    n++;
                }
            }

            return n;
        }
    }

    public Gun? GetGunById(int id)
    {
        foreach (var gun in guns)
        {
            if (gun.Id == id)
            {
                return gun;
            }
        }

        return null;
    }

    /// <summary>The category's guns by ascending multiplier; an empty list for a name that is no category.</summary>
    public List<Gun> GetGunCategory(string type) =>
        categorizedGuns.TryGetValue(type, out var list) ? list : NoGuns;

    /// <summary>The selected gun of a category; null only when the category has no gun at all.</summary>
    public Gun? Selected(string type) => selectedGuns.TryGetValue(type, out var gun) ? gun : null;

    /// <summary>Selects a gun and stores its id under the category's key; flushes the store when asked.</summary>
    public void ChangeSelectedGun(string type, Gun gun, bool save, KeyValueStore prefs)
    {
        ArgumentNullException.ThrowIfNull(gun);
        ArgumentNullException.ThrowIfNull(prefs);
        selectedGuns[type] = gun;
        prefs.SetInt(type, gun.Id);
        if (save)
        {
            prefs.Flush();
        }
    }

    /// <summary>
    /// Selects every category's stored gun. A stored id that names no gun of that category (a gun
    /// removed from the data, a damaged store) falls back to the category's starting gun.
    /// </summary>
    public void LoadSelection(KeyValueStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        foreach (var type in GunEnum.All)
        {
            var defaultId = GunEnum.DefaultGunId(type);
            var storedId = prefs.GetInt(type, defaultId);
            var gun = GetGunById(storedId);
            if (gun is null || gun.Type != type)
            {
                var fallback = GetGunById(defaultId) is { } d && d.Type == type ? d : FirstOf(type);
                Log.Warning(
                    "guns",
                    $"The stored {type} gun {storedId} is not a {type} of the roster; using {fallback?.ToString() ?? "no gun"} instead.");
                gun = fallback;
            }

            if (gun is not null)
            {
                ChangeSelectedGun(type, gun, false, prefs);
            }
        }
    }

    public bool HasNotification(string type) => hasNotification.TryGetValue(type, out var news) && news;

    public void SetNotification(string type, bool news)
    {
        if (hasNotification.ContainsKey(type))
        {
            hasNotification[type] = news;
        }
    }

    private Gun? FirstOf(string type) => GetGunCategory(type) is { Count: > 0 } list ? list[0] : null;
}
