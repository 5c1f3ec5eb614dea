using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Progression;

/// <summary>
/// The offer to double a tapped case for an advert: the case and its single reward beside the
/// doubled one, a watch and a no-thanks answer. However it goes away, the case is paid once:
/// doubled after a finished advert, single otherwise.
/// </summary>
public class CaseBonusPopup : Component
{
    public const string YesButtonName = "YesButton";
    public const string NoButtonName = "NoButton";

    public Button? yesButton;
    public Button? noButton;
    public bool rewardGiven;
    public int caseId;
    public Image? CaseImg;
    public CaseManager? caseManager;

    /// <summary>Shows the case kind's picture, the amount and the doubled amount.</summary>
    public void SetCaseData(int id, double amount)
    {
        caseId = id;
        var picture = (caseManager ??= ManagerHelper.CaseManager)?.GetCaseById(id)?.image;
        SetImage("CaseBonus/InitReward/CaseImg", picture);
        SetImage("CaseBonus/FinalReward/CaseImg", picture);
        SetText("CashBonus/InitReward/Text", Utility.ShortenNumber(amount));
        SetText("CashBonus/FinalReward/Text", Utility.ShortenNumber(2 * amount));
    }

    /// <summary>The watch answer: starts the advert; false (and the offer stays) when none is ready.</summary>
    public bool ShowRewardedAd()
    {
        var adverts = AdvertManager.instance;
        if (rewardGiven || adverts is null || !adverts.IsAdReady())
        {
            return false;
        }

        GameAnalytics.Send("caseRewardVideo");
        return adverts.ShowRewardedAd(new AdOptions { resultCallback = HandleShowResult });
    }

    public void HandleShowResult(AdResult result)
    {
        if (result == AdResult.Finished)
        {
            OnSuccess();
        }
    }

    public void OnSuccess()
    {
        // A result that arrives after the offer was already paid (declined meanwhile, or the
        // scene left while the advert ran) must not pay a second time.
        if (rewardGiven)
        {
            return;
        }

        rewardGiven = true;
        caseManager?.GiveDoubleCaseRewards(caseId, yesButton?.Transform.WorldCenter ?? Transform.WorldCenter);
        Engine.Destroy(SceneObject);
    }

    public void OnReject()
    {
        if (rewardGiven)
        {
            return;
        }

        rewardGiven = true;
        caseManager?.GiveCaseRewards(caseId, noButton?.Transform.WorldCenter ?? Transform.WorldCenter);
        Engine.Destroy(SceneObject);
    }

    protected override void Awake() => caseManager ??= ManagerHelper.CaseManager;

    protected override void Start()
    {
        yesButton = SceneObject.FindDescendant(YesButtonName)?.GetComponent<Button>();
        noButton = SceneObject.FindDescendant(NoButtonName)?.GetComponent<Button>();
        noButton?.OnClick.AddListener(OnReject);
        yesButton?.OnClick.AddListener(() => ShowRewardedAd());
        caseManager ??= ManagerHelper.CaseManager;
    }

    // Gone without an answer (leaving the scene, quitting): the case is still paid, without a
    // fly-in, since the screen it would fly over is going too.
    protected override void OnDestroy()
    {
        if (!rewardGiven)
        {
            rewardGiven = true;
            caseManager?.GiveCaseRewardsQuietly(caseId);
        }
    }

    private void SetImage(string path, Kadrel.Engine.Rendering.Sprite? sprite)
    {
        if (Find(path)?.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
            image.Color = sprite is null ? Kadrel.Engine.Rendering.Color.Clear : Kadrel.Engine.Rendering.Color.White;
        }
    }

    private void SetText(string path, string text)
    {
        if (Find(path)?.GetComponent<TextLabel>() is { } label)
        {
            label.Text = text;
        }
    }

    /// <summary>A path below the popup, wherever its frame puts the content.</summary>
    private SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        return SceneObject.FindDescendant(path[..slash])?.FindChild(path[(slash + 1)..]);
    }
}
