using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Progression;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The rank-up announcement: a burst of amber rays behind a card with "RANK UP!", the new badge,
/// the rank's name and its reward. It fades in, holds, and goes in two steps: the card fades out,
/// and as it goes the shade and the rays clear quickly. They cover the whole screen, and every
/// frame of their fade redraws all of it, which on a software renderer costs more than the rest
/// of the panel: the card, a third of the screen, takes the slow fade instead.
/// Taps go on through it, so a player tapping away at the moment of the rank-up loses nothing.
/// </summary>
public static class RankUpPanelLayout
{
    public const string Name = "RankUpPanel";

    /// <summary>Authored length of the clip; at the panel's speed it plays for about five seconds.</summary>
    public const float ClipLength = 1.5f;

    private static readonly Vector2 CardRest = new(0, 40);

    public static Template Template(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new Template(Name, () =>
        {
            var root = new SceneObject(Name);
            root.Transform.Stretch();

            // The groups come first, so the clip's fades find them rather than an image.
            root.AddComponent<CanvasGroup>();
            Card(Fill(root, "Shade"), new Color(6, 9, 18, 150), 0, raycast: false);

            var burst = Node(root, "Burst", Center, new Vector2(0, -50), new Vector2(1500, 1500));
            var glow = Node(burst, "Glow", Center, Vector2.Zero, new Vector2(760, 760));
            Card(glow, new Color(245, 165, 36, 40), 380, raycast: false);
            for (var i = 0; i < 12; i++)
            {
                var ray = Node(burst, "Ray" + i, Center, Vector2.Zero, new Vector2(44, 1500));
                ray.Transform.Rotation = i * 15f;
                Card(ray, new Color(245, 165, 36, 34), 22, raycast: false);
            }

            var card = Node(root, "Card", Center, CardRest, new Vector2(880, 780));
            card.AddComponent<CanvasGroup>();
            Card(card, Theme.PanelBorder, Theme.RadiusCard + 14, raycast: false);
            var face = Fill(card, "Face");
            face.Transform.Stretch(4, 4, 4, 4);
            Card(face, Theme.Panel, Theme.RadiusCard + 10, raycast: false);

            var title = Node(card, "Title", TopCenter, new Vector2(0, 40), new Vector2(800, 90));
            Label(title, "RANK UP!", Theme.TextHuge, Theme.Amber, bold: true).Shadow = true;

            var badge = Node(card, "RankImg", TopCenter, new Vector2(0, 140), new Vector2(300, 300));
            badge.Transform.Pivot = Center;
            badge.Transform.AnchoredPosition = new Vector2(0, 290);
            Picture(badge, null);

            var name = Node(card, "RankText", TopCenter, new Vector2(0, 462), new Vector2(820, 80));
            Label(name, string.Empty, Theme.TextLarge, Theme.Text, bold: true).Shadow = true;

            var reward = Node(card, "RewardText", TopCenter, new Vector2(0, 566), new Vector2(780, 150));
            var rewardLabel = Label(reward, string.Empty, Theme.TextBody, Theme.Green, bold: true);
            rewardLabel.Wrap = true;
            rewardLabel.VerticalAlign = TextVerticalAlign.Top;

            var destroy = root.AddComponent<DestroyScript>();
            var player = root.AddComponent<AnimationPlayer>();
            player.AddClip(Clip(), destroy.DestroyObject);
            root.AddComponent<RankUpPanel>();
            return root;
        });
    }

    /// <summary>
    /// Clip time the shade and the rest take to fade in: a tenth of a second. Each step of it
    /// changes the whole screen under the shade as well, so it takes few.
    /// </summary>
    private const float FadeIn = 0.03f;

    /// <summary>Clip time by which the card has popped up and the rays have spun open.</summary>
    private const float Opened = 0.15f;

    private static AnimationClip Clip()
    {
        // The card fades over 0.4 s, its last tenth with the shade and the rays.
        const float outStart = ClipLength - 0.12f;
        const float clearStart = ClipLength - 0.03f;
        return new AnimationClip(
            RankUpPanel.AnimationState,
            ClipLength,
            new AnimationTrack(string.Empty, AnimatedProperty.Alpha, K(0, 0), K(FadeIn, 1), K(clearStart, 1), K(ClipLength, 0)),
            new AnimationTrack("Card", AnimatedProperty.Alpha, K(outStart, 1), K(ClipLength, 0, Ease.InSine)),
            new AnimationTrack("Card", AnimatedProperty.LocalScale, K(0, 0.3f), K(Opened, 1, Ease.OutBack), K(outStart, 1), K(ClipLength, 0.92f, Ease.InSine)),
            new AnimationTrack(
                "Card",
                AnimatedProperty.AnchoredPosition,
                new Keyframe(0, CardRest + new Vector2(0, 120)),
                new Keyframe(Opened, CardRest, Ease.OutCubic),
                new Keyframe(outStart, CardRest),
                new Keyframe(ClipLength, CardRest - new Vector2(0, 70), Ease.InSine)),
            new AnimationTrack("Card/RankImg", AnimatedProperty.LocalScale, K(0.05f, 0), K(0.22f, 1.12f, Ease.OutBack), K(0.3f, 1, Ease.OutQuad)),
            new AnimationTrack("Burst", AnimatedProperty.LocalScale, K(0, 0.2f), K(Opened, 1, Ease.OutCubic)),

            // The rays spin open with the card and then hold still: every frame they turn
            // changes the whole screen, which a software renderer draws again in full, and
            // turning on they would do so for the panel's five seconds.
            new AnimationTrack("Burst", AnimatedProperty.Rotation, new Keyframe(0, new Vector2(-30, 0)), new Keyframe(Opened, Vector2.Zero, Ease.OutCubic)));
    }

    private static Keyframe K(float time, float value, Ease ease = Ease.Linear) => new(time, new Vector2(value, value), ease);
}
