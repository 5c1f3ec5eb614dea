using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;
using Kadrel.Game.Audio;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;
using Kadrel.Game.Records;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tapping;

/// <summary>Subscriber signature of <see cref="TapManager.OnTapEvent"/>.</summary>
public delegate void TapEvent(bool isCrit);

/// <summary>
/// Tap input and the gun in hand; on "ManagerParent". Every tap kicks the gun, leaves a bullet
/// hole and a floating SP number, plays the shot and is published through <see cref="OnTapEvent"/>.
/// Each frame the tapping speed picks the gun category in hand; a faster gun is kept for at least
/// a second before the hand falls back, one change at a time.
/// </summary>
public class TapManager : Component
{
    public const float KickScale = 0.9f;
    public const float KickSeconds = 0.02f;

    /// <summary>How long a tier of 2 or more is held before the hand may fall back.</summary>
    public const float TierHoldSeconds = 1.0f;

    /// <summary>At most this many tap numbers float at once: a new one ends the oldest early, so fast tapping stays readable.</summary>
    public const int MaxLiveNumbers = 5;

    /// <summary>Canvas pixels between the columns that tap numbers take in turn.</summary>
    public const float LaneSpacing = 160f;

    /// <summary>Tap numbers shrink to this size at <see cref="SmallNumbersAt"/> taps a second and faster.</summary>
    public const float SmallNumberScale = 0.7f;

    public const int FullNumbersUpTo = 3;

    /// <summary>How near the canvas's sides a tap number's middle may come.</summary>
    public const float NumberMargin = 70f;
    public const int SmallNumbersAt = 8;

    // Five columns, taken so that each number lands two columns from the one before.
    private static readonly float[] Lanes = [0f, -2f, 1f, -1f, 2f];

    public const string UnlockTitle = "NEW GUN UNLOCKED!";

    // Badge counts as text, so refreshing the badge never formats a number.
    private static readonly string[] CountTexts = ["0", "1", "2", "3", "4", "5"];

    // Set by the layout.
    public SceneObject? gunContainer;
    public SceneObject? pistolContainer;
    public SceneObject? smgContainer;
    public SceneObject? rifleContainer;
    public SceneObject? sniperContainer;
    public SceneObject? knifeContainer;
    public SceneObject? containerUI;
    public Template? SPAnim;
    public Template? decalPrefab;
    public Sprite?[] decals = [];
    public SceneObject? notifObj;
    public GunRecoil? gunRecoil;
    public List<Gun> guns = [];

    private readonly MarkPool<BulletDecal> decalPool = new();
    private readonly MarkPool<TextAnimation> tapAnimPool = new();
    private readonly TapSpeedMeter meter = new();
    private readonly LabelCache tapText = new();
    private readonly TextAnimation?[] liveNumbers = new TextAnimation?[MaxLiveNumbers];
    private int nextNumber;
    private ScoreManager? scoreManager;
    private UIManager? uiManager;
    private StatsManager? statsManager;
    private GunRoster roster = new([]);
    private int unlockedGunCount;
    private int activeTier = -1;
    private float tierChangeTimer;
    private Gun? activeGun;

    /// <summary>Raised for every tap on the play area or the gun.</summary>
    [field: ThreadStatic]
    public static event TapEvent? OnTapEvent;

    /// <summary>Multiplier of the gun in hand; every tap's SP is scaled by it.</summary>
    public double ActiveGunMultiplier => activeGun?.Multiplier ?? 1.0;

    /// <summary>The tier in hand, 1 to 5; −1 before the first frame.</summary>
    public int ActiveTier => activeTier;

    public Gun? ActiveGun => activeGun;

    /// <summary>The selected gun of every category; the gun popup works on this same map.</summary>
    public Dictionary<string, Gun> SelectedGuns => roster.SelectedGuns;

    /// <summary>Guns announced since the game started.</summary>
    public int UnlockedGunCount => unlockedGunCount;

    /// <summary>Taps counted in the last second by the latest measurement.</summary>
    public int TapsPerSecond => meter.TapsInLastSecond;

    internal MarkPool<BulletDecal> DecalPool => decalPool;

    internal MarkPool<TextAnimation> TapAnimPool => tapAnimPool;

    internal TapSpeedMeter Meter => meter;

    /// <summary>A tap on the play area: the full shot, with a bullet hole where it landed.</summary>
    public void OnScreenTap() => OnTap(true);

    /// <summary>A tap on the gun itself: the shot without a bullet hole.</summary>
    public void OnGunTap() => OnTap(false);

    public Gun? GetGunById(int id) => roster.GetGunById(id);

    public List<Gun> GetGunCategory(string type) => roster.GetGunCategory(type);

    /// <summary>Selects the category's gun and remembers it; flushes the store at once when <paramref name="save"/>.</summary>
    public void ChangeSelectedGun(string type, Gun gun, bool save) => roster.ChangeSelectedGun(type, gun, save, Engine.Prefs);

    public bool HasGunTypeNotification(string type) => roster.HasNotification(type);

    /// <summary>The player has looked at a category's tab: its news is seen.</summary>
    public void OpenedGunTypeTab(string type)
    {
        roster.SetNotification(type, false);
        CheckGunUnlockNotification();
    }

    /// <summary>True while tapping at Sniper or Knife speed: a case then pays at once, without the advert offer.</summary>
    public bool ShouldBlockCasePopup() => activeTier > 3;

    public double GetActiveMultiplier() => ActiveGunMultiplier;

    protected override void Awake()
    {
        scoreManager = ManagerHelper.ScoreManager;
        uiManager = ManagerHelper.UIManager;
        statsManager = ManagerHelper.StatsManager;
    }

    protected override void Start()
    {
        roster = new GunRoster(guns);
        StatsManager.OnCaseChanged += OnCaseCollected;
        roster.LoadSelection(Engine.Prefs);
        CheckGunUnlockNotification();
        GunUnlockPopup.OnGunChangeEvent += OnGunChange;

        // No gun is in hand until the first frame's measurement equips the pistol.
        ShowOnly(null);
    }

    protected override void Update()
    {
        ProcessTapList();
        tierChangeTimer -= Time.DeltaTime;
    }

    protected override void OnDestroy()
    {
        GunUnlockPopup.OnGunChangeEvent -= OnGunChange;
        StatsManager.OnCaseChanged -= OnCaseCollected;
    }

    private void OnTap(bool addDecal)
    {
        // The mouse is the first touch, so this is the first finger's position as well.
        var cursorPosition = Input.PointerPosition;
        meter.AddTap();
        KickGun();
        if (addDecal)
        {
            AddBulletDecal(cursorPosition);
        }

        SoundManager.instance?.PlayTapSound();
        AddTapAnimation(cursorPosition);
        OnTapEvent?.Invoke(false);
    }

    private void KickGun()
    {
        if (gunContainer is not null)
        {
            // A tiny delay lets the squeezed frame be drawn once even when a frame outlasts the
            // kick; killing the previous kick keeps one frame's tap from undoing the next one's.
            Engine.Tweens.Kill(gunContainer);
            gunContainer.Transform.LocalScale = new Vector2(KickScale, KickScale);
            Engine.Tweens.Scale(gunContainer, Vector2.One, KickSeconds, Ease.OutCubic).SetDelay(1e-4f);
        }

        gunRecoil?.Fire();
    }

    private void AddBulletDecal(Vector2 cursorPosition)
    {
        var decal = decalPool.Take(Engine, decalPrefab, containerUI);
        if (decal is null)
        {
            return;
        }

        decal.Transform.SetWorldPosition(cursorPosition);
        if (decals.Length > 0)
        {
            decal.SetDecalImage(decals[GamePlatform.Random.Range(0, decals.Length)]);
        }
    }

    private void AddTapAnimation(Vector2 cursorPosition)
    {
        var u = GamePlatform.Random.Value();
        var w = GamePlatform.Random.Value();

        // The oldest of the numbers still floating makes room for the new one.
        var slot = nextNumber % MaxLiveNumbers;
        if (liveNumbers[slot] is { Enabled: true } oldest)
        {
            oldest.EndNow();
        }

        // Each number takes the next column, a little jittered, and up to 40 px up (the canvas
        // counts y downwards); faster tapping makes them smaller.
        var lane = Lanes[nextNumber % Lanes.Length];
        nextNumber++;
        var offset = new Vector2((lane * LaneSpacing) + (u * 30f) - 15f, -(w * 40f));
        var anim = tapAnimPool.Take(Engine, SPAnim, containerUI);
        liveNumbers[slot] = anim;
        if (anim is null)
        {
            return;
        }

        // Numbers float above the holes, whichever of them the pools made first.
        anim.SceneObject.SetAsLastSibling();
        // Near a side of the canvas the columns move in as a whole, so they stay apart.
        var reach = NumberMargin + (2 * LaneSpacing);
        var centre = new Vector2(Math.Clamp(cursorPosition.X, reach, GameSettings.CanvasWidth - reach), cursorPosition.Y);
        anim.Transform.SetWorldPosition(centre + offset);
        anim.Transform.LocalScale = new Vector2(NumberScale(meter.TapsInLastSecond));
        anim.SetText(tapText.Format(scoreManager?.GetSkillPerTap() ?? 0));
    }

    /// <summary>The size of a tap number at <paramref name="tapsPerSecond"/>: full when slow, smaller when fast.</summary>
    public static float NumberScale(int tapsPerSecond)
    {
        var t = Math.Clamp((tapsPerSecond - FullNumbersUpTo) / (float)(SmallNumbersAt - FullNumbersUpTo), 0f, 1f);
        return 1f + ((SmallNumberScale - 1f) * t);
    }

    private void ProcessTapList()
    {
        var tier = meter.Process(Time.DeltaTime);
        statsManager?.SetCurrentTPS(meter.TapsInLastSecond);
        SetActiveGun(tier);
    }

    private void SetActiveGun(int tier)
    {
        if (tier == activeTier)
        {
            return;
        }

        if (tier < activeTier && tierChangeTimer > 0)
        {
            return; // The faster gun stays until its hold has run out.
        }

        if (tier >= 2)
        {
            tierChangeTimer = TierHoldSeconds;
        }

        activeTier = tier;
        var display = DisplayFor(tier);
        var putDown = activeGun?.GunImage;
        activeGun = roster.Selected(GunEnum.ForTier(tier));
        ShowGunImage(display, activeGun);
        ShowOnly(display);
        gunRecoil?.SetTier(tier);
        LetGoOfPictureOf(putDown);
    }

    /// <summary>
    /// Only the gun in hand keeps its picture's texture: the ones put down as the tapping speeds
    /// up would otherwise all stay in memory. A gun back in hand has its picture made again.
    /// </summary>
    private void LetGoOfPictureOf(Sprite? putDown)
    {
        if (activeGun?.GunImage is { } inHand)
        {
            inHand.Retired = false;
        }

        if (putDown is not null && !ReferenceEquals(putDown, activeGun?.GunImage))
        {
            putDown.Retired = true;
        }
    }

    private void OnCaseCollected(int id, int count)
    {
        foreach (var gun in roster.Guns)
        {
            if (gun.LockInfo is { } lockInfo && lockInfo.CaseId == id && lockInfo.Limit == count)
            {
                AnnounceUnlock(gun, id);
            }
        }
    }

    private void AnnounceUnlock(Gun gun, int caseId)
    {
        uiManager?.ShowNotification(gun.PreviewImage, UnlockTitle, "Unlocked " + gun.Title);
        roster.SetNotification(gun.Type, true);
        unlockedGunCount++;
        PlayServicesManager.instance?.PostUnlockedGunsScore(unlockedGunCount);
        GameAnalytics.Send("gunUnlocked", new Dictionary<string, object> { ["id"] = caseId });
        CheckGunUnlockNotification();
    }

    private void OnGunChange(Gun gun)
    {
        if (gun.Type == GunEnum.PISTOL && activeTier == 1)
        {
            activeGun = roster.Selected(GunEnum.PISTOL);
            ShowGunImage(pistolContainer, activeGun);
        }
    }

    private void CheckGunUnlockNotification()
    {
        if (notifObj is null)
        {
            return;
        }

        var n = roster.NewsCount;
        notifObj.SetActive(n > 0);
        if (n > 0 && notifObj.FindDescendant("GunNotifText")?.GetComponent<TextLabel>() is { } label)
        {
            label.Text = CountTexts[n];
        }
    }

    private SceneObject? DisplayFor(int tier) => tier switch
    {
        1 => pistolContainer,
        2 => smgContainer,
        3 => rifleContainer,
        4 => sniperContainer,
        5 => knifeContainer,
        _ => null,
    };

    private void ShowOnly(SceneObject? display)
    {
        pistolContainer?.SetActive(ReferenceEquals(display, pistolContainer));
        smgContainer?.SetActive(ReferenceEquals(display, smgContainer));
        rifleContainer?.SetActive(ReferenceEquals(display, rifleContainer));
        sniperContainer?.SetActive(ReferenceEquals(display, sniperContainer));
        knifeContainer?.SetActive(ReferenceEquals(display, knifeContainer));
    }

    private static void ShowGunImage(SceneObject? display, Gun? gun)
    {
        if (display?.GetComponent<Image>() is not { } image)
        {
            return;
        }

        image.Sprite = gun?.GunImage;

        // Without a picture the image would draw a plain panel; it stays see-through but hit.
        image.Color = image.Sprite is null ? Color.Clear : Color.White;
    }
}
