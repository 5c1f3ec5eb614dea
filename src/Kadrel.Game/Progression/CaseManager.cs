using System.Collections;
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Routines;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;
using Kadrel.Game.Audio;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;
using Kadrel.Game.Tapping;

namespace Kadrel.Game.Progression;

/// <summary>Subscriber signature of <see cref="CaseManager.OnCollect"/>: the case kind and how many cases it counts for.</summary>
public delegate void CaseEvent(int id, int count);

/// <summary>
/// The cases of the main screen, on "ManagerParent". From rank 2 on, one case object shows up
/// every 10 to 20 s at a random place of the case area; a tap on it pays 20 s of cash income, or
/// opens the offer to double it for an advert (at most one offer every 75 s).
/// </summary>
public class CaseManager : Component
{
    /// <summary>Seconds of cash income a case pays.</summary>
    public const double RewardSeconds = 20;

    /// <summary>After an offer, this long passes before a case may offer the advert again.</summary>
    public const float OfferCooldownSeconds = 75f;

    public const string CashTargetName = "CashTotalUI";

    public Template? randomCasePrefab;
    public SceneObject? area;
    public Template? cashUI;
    public Template? caseBonusPopup;
    public SceneObject? containerUI;
    public SceneObject? overlayUI;
    public float generateTimer = 10f;
    public float generateTimerMultiplier = 10f;
    public bool dropEnabled;
    public RankManager? rankManager;
    public TapManager? tapManager;
    public List<Case> cases = [];
    public bool showCaseBonusPopup = true;
    public SceneObject? casePool;

    private ScoreManager? scoreManager;

    /// <summary>Raised after every paid collection: 1 for a plain one, 2 for a doubled one.</summary>
    [field: ThreadStatic]
    public static event CaseEvent? OnCollect;

    /// <summary>The case on screen; null before the first one.</summary>
    public RandomCase? ShownCase => casePool?.GetComponent<RandomCase>();

    /// <summary>What a case pays now: 20 s of cash income.</summary>
    public double GetCaseRewardAmount() => (scoreManager?.GetCashPerSecond() ?? 0) * RewardSeconds;

    /// <summary>The first kind with that id, or null.</summary>
    public Case? GetCaseById(int id)
    {
        foreach (var c in cases)
        {
            if (c.Id == id)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Shows a case of a random kind at a random place of the area; a case still showing moves and changes kind.</summary>
    public void GenerateCase()
    {
        if (cases.Count == 0 || randomCasePrefab is null)
        {
            return;
        }

        casePool ??= Engine.Instantiate(randomCasePrefab, containerUI);
        var kind = cases[GamePlatform.Random.Range(0, cases.Count)];
        var randomCase = casePool.GetComponent<RandomCase>();
        randomCase?.Show(kind.image);
        if (randomCase is not null)
        {
            randomCase.id = kind.Id;
        }

        var size = area?.Transform.SizeDelta ?? Vector2.Zero;
        var at = area?.Transform.AnchoredPosition ?? Vector2.Zero;
        casePool.Transform.AnchoredPosition = GamePlatform.Random.PointIn(at, size);
        casePool.SetActive(true);
    }

    /// <summary>A tap on the case: paid at once, or the double-reward offer when an advert is ready and no offer came in the last 75 s.</summary>
    public void OnCaseClick(int id, Vector2 pos)
    {
        if (!showCaseBonusPopup
            || !(AdvertManager.instance?.IsAdReady() ?? false)
            || (tapManager?.ShouldBlockCasePopup() ?? false)
            || caseBonusPopup is null)
        {
            GiveCaseRewards(id, pos);
            return;
        }

        var popup = Engine.Instantiate(caseBonusPopup, overlayUI);
        var offer = popup.GetComponent<CaseBonusPopup>();
        if (offer is null)
        {
            // An offer that cannot pay would lose the case; pay it now instead.
            Engine.Destroy(popup);
            GiveCaseRewards(id, pos);
            return;
        }

        offer.SetCaseData(id, GetCaseRewardAmount());
        StartCoroutine(OfferCooldown());
    }

    public void GiveCaseRewards(int id, Vector2 pos) => Pay(id, pos, 1);

    public void GiveDoubleCaseRewards(int id, Vector2 pos) => Pay(id, pos, 2);

    /// <summary>The single reward without a fly-in, for an offer that goes with its screen.</summary>
    public void GiveCaseRewardsQuietly(int id) => Pay(id, null, 1);

    /// <summary>Flies the cash amount from <paramref name="pos"/> to the cash total.</summary>
    public void AddRewardTween(double amount, Vector2 pos) =>
        RewardFlyIn.Launch(Engine, cashUI, "CTText", amount, pos, overlayUI, CashTargetName, 1.0f, Ease.OutCubic);

    /// <summary>Announces a paid collection.</summary>
    internal static void RaiseCollect(int id, int count) => OnCollect?.Invoke(id, count);

    protected override void Awake() => scoreManager = ManagerHelper.ScoreManager;

    protected override void Start()
    {
        rankManager = ManagerHelper.RankManager;
        tapManager = ManagerHelper.TapManager;
    }

    protected override void Update()
    {
        if (!dropEnabled)
        {
            // The timer waits for rank 2, so the first case comes 10 s after it is reached.
            if (rankManager is not null && rankManager.currentRank > 1)
            {
                dropEnabled = true;
            }

            return;
        }

        generateTimer -= Time.DeltaTime;
        if (generateTimer < 0)
        {
            GenerateCase();
            generateTimer = generateTimerMultiplier * (1 + GamePlatform.Random.Value());
        }
    }

    private void Pay(int id, Vector2? pos, int count)
    {
        // Worked out at the moment of payment, so an offer answered later pays the income of then.
        var amount = count * GetCaseRewardAmount();
        scoreManager?.AddCash(amount);
        if (pos is { } from)
        {
            AddRewardTween(amount, from);
        }

        SoundManager.instance?.PlayCaseCollectedSound(id, 1);
        OnCollect?.Invoke(id, count);
    }

    private IEnumerator OfferCooldown()
    {
        showCaseBonusPopup = false;
        yield return new WaitForSeconds(OfferCooldownSeconds);
        showCaseBonusPopup = true;
    }
}
