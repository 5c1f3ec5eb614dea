using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Audio;
using Kadrel.Game.Platform;

namespace Kadrel.Game.UI.Popups;

/// <summary>
/// The settings popup: the sound and music switches, the outside pages, the licences page and the
/// footer line with the game's version.
/// </summary>
public class SettingsPopup : Component
{
    public const string LicensesName = "Licenses";
    public const string LicensesBackName = "BackButton";
    public const string ButtonParentName = "ButtonParent";
    public const string SettingsParentName = "SettingsParent";
    public const string VersionSeparator = " -  Version: ";

    public Toggle? soundToggle;
    public Toggle? musicToggle;
    public TextLabel? copyright;

    public void OpenStorePage() => Open(GamePlatform.Settings.StorePageUrl);

    /// <summary>The maker's page with the list of its games.</summary>
    public void OpenContactPage() => Open(GamePlatform.Settings.DeveloperPageUrl);

    public void OpenSocialPage() => Open(GamePlatform.Settings.SocialPageUrl);

    public void OpenPrivacyPolicy() => Open(GamePlatform.Settings.PrivacyPolicyUrl);

    public void ShowLicenses()
    {
        SceneObject.FindDescendant(LicensesName)?.SetActive(true);
        SceneObject.FindDescendant(ButtonParentName)?.SetActive(false);
        SceneObject.FindDescendant(SettingsParentName)?.SetActive(false);
    }

    public void ToggleSound() => SoundManager.instance?.ToggleSound();

    public void ToggleMusic() => SoundManager.instance?.ToggleMusic();

    protected override void Start()
    {
        if (copyright is not null)
        {
            copyright.Text += VersionSeparator + GamePlatform.Shell.Version;
        }

        // The switches show the sound manager's state before they listen, so nothing flips.
        if (SoundManager.instance is { } sound)
        {
            soundToggle?.SetIsOnWithoutNotify(sound.SoundOn);
            musicToggle?.SetIsOnWithoutNotify(sound.MusicOn);
        }

        if (soundToggle is not null)
        {
            soundToggle.ValueChanged += _ => ToggleSound();
        }

        if (musicToggle is not null)
        {
            musicToggle.ValueChanged += _ => ToggleMusic();
        }
    }

    private static void Open(string url) => GamePlatform.Shell.OpenUrl(url);
}
