using System.Text;
using System.Text.Json;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Storage;

namespace Kadrel.Game.Platform;

/// <summary>
/// Settings of a deployment rather than of the game: outside pages, service identifiers and the
/// advert stand-in. Read from settings.json beside the executable, then from the data folder's
/// settings.json, each value overriding the one before; a bad value keeps its default.
/// </summary>
public sealed class DeploymentSettings
{
    public string StorePageUrl { get; private set; } = "https://kadrel.example/clicker";
    public string DeveloperPageUrl { get; private set; } = "https://kadrel.example";
    public string ContactPageUrl { get; private set; } = "https://kadrel.example/contact";
    public string SocialPageUrl { get; private set; } = "https://kadrel.example/community";
    public string PrivacyPolicyUrl { get; private set; } = "https://kadrel.example/privacy";
    public string AdvertisingGameId { get; private set; } = "kadrel-clicker-desktop";
    public string GamesServiceId { get; private set; } = "kadrel-clicker-local";

    /// <summary>How the local games service behaves: "available", "unavailable" or "signInFails".</summary>
    public GamesServiceMode GamesServiceMode { get; private set; } = GamesServiceMode.Available;

    /// <summary>False turns the advert stand-in off: no advert is ever ready.</summary>
    public bool AdvertsEnabled { get; private set; } = true;

    /// <summary>Length of the advert intermission, in seconds.</summary>
    public float AdvertSeconds { get; private set; } = 5f;

    /// <summary>Far more than any settings file; a larger one is not read.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Reads each existing file in turn; a missing file is skipped, a damaged one logged.</summary>
    public static DeploymentSettings Load(params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var settings = new DeploymentSettings();
        foreach (var path in paths)
        {
            settings.Apply(path);
        }

        return settings;
    }

    /// <summary>Overrides values from JSON text; <paramref name="source"/> names it in log lines.</summary>
    public void ApplyJson(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("settings", $"{source} does not hold a JSON object; its values are ignored.");
                return;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                ApplyValue(p, source);
            }
        }
        catch (JsonException e)
        {
            Log.Warning("settings", $"{source} is not valid JSON ({e.Message}); its values are ignored.");
        }
    }

    private void Apply(string path)
    {
        try
        {
            if (RegularFile.KindOf(path) == EntryKind.Missing)
            {
                return;
            }

            // Decoded leniently: a bad byte becomes a replacement character, as in any text file.
            ApplyJson(Encoding.UTF8.GetString(RegularFile.ReadAll(path, MaxFileBytes)), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("settings", $"Could not read {path} ({e.Message}); its values are ignored.");
        }
    }

    private void ApplyValue(JsonProperty p, string source)
    {
        switch (p.Name)
        {
            case "storePageUrl": StorePageUrl = Url(p, source, StorePageUrl); break;
            case "developerPageUrl": DeveloperPageUrl = Url(p, source, DeveloperPageUrl); break;
            case "contactPageUrl": ContactPageUrl = Url(p, source, ContactPageUrl); break;
            case "socialPageUrl": SocialPageUrl = Url(p, source, SocialPageUrl); break;
            case "privacyPolicyUrl": PrivacyPolicyUrl = Url(p, source, PrivacyPolicyUrl); break;
            case "advertisingGameId": AdvertisingGameId = Text(p, source, AdvertisingGameId); break;
            case "gamesServiceId": GamesServiceId = Text(p, source, GamesServiceId); break;
            case "gamesService":
                GamesServiceMode = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() switch
                {
                    "available" => GamesServiceMode.Available,
                    "unavailable" => GamesServiceMode.Unavailable,
                    "signInFails" => GamesServiceMode.SignInFails,
                    _ => Bad(p, source, "\"available\", \"unavailable\" or \"signInFails\"", GamesServiceMode),
                } : Bad(p, source, "\"available\", \"unavailable\" or \"signInFails\"", GamesServiceMode);
                break;
            case "advertsEnabled":
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    AdvertsEnabled = p.Value.GetBoolean();
                }
                else
                {
                    Bad(p, source, "true or false");
                }

                break;
            case "advertSeconds":
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var s) && s is >= 1 and <= 60)
                {
                    AdvertSeconds = s;
                }
                else
                {
                    Bad(p, source, "a number of seconds from 1 to 60");
                }

                break;
            default:
                Log.Warning("settings", $"{source}: unknown setting '{p.Name}' is ignored.");
                break;
        }
    }

    private static string Url(JsonProperty p, string source, string fallback)
    {
        if (p.Value.ValueKind == JsonValueKind.String
            && Uri.TryCreate(p.Value.GetString(), UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
        {
            return uri.AbsoluteUri;
        }

        Bad(p, source, "an http or https address");
        return fallback;
    }

    private static string Text(JsonProperty p, string source, string fallback)
    {
        if (p.Value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(p.Value.GetString()))
        {
            return p.Value.GetString()!;
        }

        Bad(p, source, "a non-empty string");
        return fallback;
    }

    private static T Bad<T>(JsonProperty p, string source, string expected, T fallback)
    {
        Bad(p, source, expected);
        return fallback;
    }

    private static void Bad(JsonProperty p, string source, string expected) =>
        Log.Warning("settings", $"{source}: '{p.Name}' should be {expected}; keeping its default.");
}
