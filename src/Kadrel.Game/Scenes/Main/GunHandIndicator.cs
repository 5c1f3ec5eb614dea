using System.Globalization;
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Tapping;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// Under the gun: the name and multiplier of the gun in hand, and the five categories from slow
/// to fast with the one in hand lit, so the player sees faster tapping bring heavier guns.
/// Refreshes only when the hand changes.
/// </summary>
public sealed class GunHandIndicator : Component
{
    public const float SlotSize = 96f;
    public const float SlotGap = 16f;

    private static readonly string[] Icons = ["categories/pistol", "categories/smg", "categories/rifle", "categories/sniper", "categories/knife"];
    private static readonly Color IdleSlot = new(33, 42, 64, 235);
    private static readonly Color IdleIcon = new(168, 180, 206, 150);

    public TapManager? taps;
    public TextLabel? title;
    public TextLabel? multiplier;
    public Image[] slots = [];
    public Image[] icons = [];

    private int shownTier = int.MinValue;
    private Gun? shownGun;

    public static SceneObject Build(MainSceneContext ctx, SceneObject parent, TapManager taps)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var width = (5 * SlotSize) + (4 * SlotGap);
        var root = Node(parent, "GunHand", Center, Vector2.Zero, new Vector2(width + 160, 220));
        var indicator = root.AddComponent<GunHandIndicator>();
        indicator.taps = taps;

        indicator.slots = new Image[Icons.Length];
        indicator.icons = new Image[Icons.Length];
        for (var i = 0; i < Icons.Length; i++)
        {
            var slot = Node(root, "Tier" + (i + 1), TopLeft, new Vector2(80 + (i * (SlotSize + SlotGap)), 112), new Vector2(SlotSize, SlotSize));
            indicator.slots[i] = Card(slot, IdleSlot, 26, raycast: false);
            var icon = Node(slot, "Icon", Center, Vector2.Zero, new Vector2(SlotSize - 26, SlotSize - 26));
            indicator.icons[i] = Picture(icon, ctx.Content.Get(Icons[i]), IdleIcon);
        }

        return root;
    }

    /// <summary>
    /// The gun's name and multiplier, over <paramref name="hand"/>: a node of their own, so that
    /// they can be drawn after the marks of the taps and stay readable over them.
    /// </summary>
    public static SceneObject BuildLabels(SceneObject hand, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var indicator = hand.GetComponent<GunHandIndicator>() ?? throw new ArgumentException("not a gun hand indicator", nameof(hand));
        var size = hand.Transform.SizeDelta;
        var root = Node(parent, "GunName", Center, hand.Transform.AnchoredPosition, size);
        var titleObj = Node(root, "GunTitle", TopCenter, Vector2.Zero, new Vector2(size.X, 56));
        indicator.title = Label(titleObj, string.Empty, Theme.TextBody, Theme.Text, bold: true);
        indicator.title.Shadow = true;
        var multObj = Node(root, "GunMultiplier", TopCenter, new Vector2(0, 56), new Vector2(size.X - 160, 40));
        indicator.multiplier = Label(multObj, string.Empty, Theme.TextSmall, Theme.Amber, bold: true);
        indicator.multiplier.Shadow = true;
        return root;
    }

    /// <summary>What the gun's number is: the multiplier of the SP of every tap.</summary>
    public static string MultiplierText(double multiplier) =>
        "Gun multiplier ×" + multiplier.ToString("0.0#", CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (taps is null || (taps.ActiveTier == shownTier && ReferenceEquals(taps.ActiveGun, shownGun)))
        {
            return;
        }

        shownTier = taps.ActiveTier;
        shownGun = taps.ActiveGun;
        for (var i = 0; i < slots.Length; i++)
        {
            var lit = i == shownTier - 1;
            slots[i].Color = lit ? Theme.Amber : IdleSlot;
            if (icons[i].Sprite is not null)
            {
                icons[i].Color = lit ? Theme.Background : IdleIcon;
            }
        }

        if (title is not null)
        {
            title.Text = shownGun?.Title ?? string.Empty;
        }

        if (multiplier is not null)
        {
            multiplier.Text = shownGun is null
                ? string.Empty
                : MultiplierText(shownGun.Multiplier);
        }
    }
}
