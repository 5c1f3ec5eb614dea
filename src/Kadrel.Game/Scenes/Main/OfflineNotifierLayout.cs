using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The welcome-back offer after a long absence: what was earned, "Collect" to take it and
/// "Watch x2" to double it with an advert, and below the amount how it came about. A spinner turns on the watch button while an advert is
/// awaited. Built from a template each time and gone when it closes.
/// </summary>
public static class OfflineNotifierLayout
{
    public const string Name = "OfflineNotifierQuestion";
    public static readonly Vector2 Size = new(920, 1080);

    public static Template Template(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new Template(Name, () =>
        {
            var parts = PopupFrame.Build(null, Name, "WELCOME BACK", Size, new Vector2(0, -40), content);
            var root = parts.Root;
            var body = parts.Body;

            // The offer is answered with its two buttons; a close button would be a third way out.
            parts.Close.SceneObject.SetActive(false);

            var icon = Node(body, "Icon", TopCenter, new Vector2(0, 150), new Vector2(170, 170));
            Picture(icon, content.Get("ui/clock"));

            var messageObj = Node(body, "Message", TopCenter, new Vector2(0, 350), new Vector2(Size.X - 120, 200));
            var message = Label(messageObj, string.Empty, Theme.TextBody + 4, Theme.Text, bold: true);
            message.Wrap = true;
            message.LineSpacing = 1.25f;

            // How the amount came about: the time away and the cap, the rates, the bonus.
            var reportObj = Node(body, OfflineNotifierQuestion.ReportName, TopCenter, new Vector2(0, 545), new Vector2(Size.X - 120, 170));
            var report = Label(reportObj, string.Empty, Theme.TextSmall, Theme.TextMuted);
            report.Wrap = true;
            report.LineSpacing = 1.3f;

            var hintObj = Node(body, "Hint", TopCenter, new Vector2(0, 740), new Vector2(Size.X - 120, 50));
            Label(hintObj, "Watch a short advert to double it", Theme.TextSmall, Theme.TextMuted);

            var countdownObj = Node(body, "Countdown", TopCenter, new Vector2(0, 796), new Vector2(Size.X - 120, 44));
            var countdown = Label(countdownObj, OfflineNotifierQuestion.CountdownText(OfflineNotifierQuestion.OfferSeconds), Theme.TextSmall, Theme.Amber);

            var noObj = Node(body, "NoButton", BottomLeft, new Vector2(56, -56), new Vector2(360, 140));
            UiBuilder.Button(noObj, Theme.PanelLight, "Collect", Theme.TextBody + 4);

            var yesObj = Node(body, "YesButton", BottomRight, new Vector2(-56, -56), new Vector2(360, 140));
            UiBuilder.Button(yesObj, Theme.Green);
            var advert = Node(yesObj, "Icon", MiddleLeft, new Vector2(26, 0), new Vector2(84, 84));
            advert.Transform.Pivot = MiddleLeft;
            Picture(advert, content.Get("ui/advert"));
            var yesText = Node(yesObj, "Text", MiddleLeft, new Vector2(118, 0), new Vector2(220, 80));
            yesText.Transform.Pivot = MiddleLeft;
            Label(yesText, "Watch x2", Theme.TextBody + 4, Theme.Text, TextAlign.Left, bold: true).Shadow = true;

            var spinner = Node(yesObj, "Spinner", MiddleRight, new Vector2(-22, 0), new Vector2(64, 64));
            spinner.Transform.Pivot = Center;
            spinner.Transform.AnchoredPosition = new Vector2(-54, 0);
            Picture(spinner, content.Get("ui/spinner"));
            spinner.AddComponent<OfflineSpinner>();
            spinner.SetActive(false);

            root.AddComponent<BasePopup>();
            var question = root.AddComponent<OfflineNotifierQuestion>();
            question.spinnerObject = spinner;
            question.countdownText = countdown;
            return root;
        });
    }
}
