using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;

namespace Kadrel.Game.Progression;

/// <summary>
/// The "x2" marks by the per-second labels while the timed bonus multiplies them. The rates on
/// those labels include the bonus, so they are written again whenever it starts or ends.
/// </summary>
public sealed class BonusRateMarks : Component
{
    public SceneObject? skillMark;
    public TextLabel? skillMarkText;
    public SceneObject? cashMark;
    public TextLabel? cashMarkText;

    private float shownSkill = 1f;
    private float shownCash = 1f;

    protected override void Start()
    {
        skillMark?.SetActive(false);
        cashMark?.SetActive(false);
    }

    protected override void Update()
    {
        var bonus = AdvertManager.instance;
        var skill = bonus?.GetActiveSkillMultiplier() ?? 1f;
        var cash = bonus?.GetActiveCashMultiplier() ?? 1f;
        var score = ManagerHelper.ScoreManager;
        if (!skill.Equals(shownSkill))
        {
            shownSkill = skill;
            Show(skillMark, skillMarkText, skill);
            score?.UpdateSkillSecondText();
        }

        if (!cash.Equals(shownCash))
        {
            shownCash = cash;
            Show(cashMark, cashMarkText, cash);
            score?.UpdateCashSecondText();
        }
    }

    private static void Show(SceneObject? mark, TextLabel? text, float multiplier)
    {
        mark?.SetActive(multiplier > 1f);
        if (text is not null && multiplier > 1f)
        {
            text.Text = BonusButton.MultiplierText(multiplier);
        }
    }
}
