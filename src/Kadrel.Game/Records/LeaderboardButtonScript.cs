using System.Collections;
using Kadrel.Engine.Core;
using Kadrel.Engine.Routines;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Records;

/// <summary>
/// The main screen's leaderboard button: it starts in its inactive look with its button off and
/// asks whether the games service runs here, again and again with a growing pause, until it does;
/// then the button works. The pause grows by a second each time and stops growing at a minute.
/// </summary>
public class LeaderboardButtonScript : Component
{
    public const int MaxWaitSeconds = 60;

    /// <summary>The button's icon and caption, drawn grey and muted until the service is found.</summary>
    public Image? btnImage;
    public TextLabel? text;

    /// <summary>Times the service has been asked; for tests.</summary>
    public int Queries { get; private set; }

    protected override void Start() => StartCoroutine(WaitForService());

    private IEnumerator WaitForService()
    {
        var wait = 1;
        while (true)
        {
            var supported = PlayServicesManager.IsServiceSupported();
            Queries++;
            SetVisibility(supported);
            yield return new WaitForSeconds(wait);
            wait = Math.Min(wait + 1, MaxWaitSeconds);
            if (supported)
            {
                yield break;
            }
        }
    }

    private void SetVisibility(bool value)
    {
        if (!value)
        {
            return;
        }

        // Out of the inactive look: the pictures in colour again, the caption in full white.
        if (GetComponent<Image>() is { } image)
        {
            image.Grey = false;
        }

        if (btnImage is not null)
        {
            btnImage.Grey = false;
        }

        if (text is not null)
        {
            text.Color = UI.Theme.Text;
        }

        if (GetComponent<Button>() is { } button)
        {
            button.Enabled = true;
        }
    }
}
