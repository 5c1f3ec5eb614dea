using Kadrel.Engine.Rendering;
using Kadrel.Game.Content;
using Kadrel.Game.Progression;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Persistence;

namespace Kadrel.Game.Tests.Progression;

/// <summary>The shipped upgrade list is sound data, and it paces a player's first minute and first weeks.</summary>
public sealed class UpgradeDataTests
{
    /// <summary>What a new player earns in cash a second at the start (the first rank's reward).</summary>
    private const double StartingCashPerSecond = 1.5;

    private static readonly GameContent Content = new();
    private static readonly List<Upgrade> Shipped = UpgradeCatalog.Load(Content);

    [Fact]
    public void Shipped_list_is_well_formed()
    {
        Assert.True(Shipped.Count >= 40, $"only {Shipped.Count} upgrades");
        Assert.Equal(Shipped.Count, Shipped.Select(u => u.Id).Distinct().Count());
        Assert.Equal(Shipped.Count, Shipped.Select(u => u.Title).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        foreach (var u in Shipped)
        {
            Assert.Contains(u.Type, UpgradeEnum.ShopKinds);
            Assert.True(u.Value > 1f, $"{u} does not raise anything (x{u.Value})");
            Assert.NotNull(u.Image);
            Assert.NotEqual("Description Unavailable", UpgradePopup.GetUpgradeDescription(u));
        }

        foreach (var kind in UpgradeEnum.ShopKinds)
        {
            Assert.Contains(Shipped, u => u.Type == kind);
        }
    }

    [Fact]
    public void Costs_rise_in_offering_order_without_jumps()
    {
        // The shop offers the list in order, so a cheaper upgrade behind a dearer one would sit
        // unbought; a jump of more than a few times the last price is a slip of a digit.
        for (var i = 1; i < Shipped.Count; i++)
        {
            var step = Shipped[i].Cost / Shipped[i - 1].Cost;
            Assert.True(step is > 1 and <= 6, $"{Shipped[i]} costs {step:F2} times the one before");
        }
    }

    [Fact]
    public void The_first_upgrades_each_change_a_number_on_the_main_screen()
    {
        // Practice rewards show only after a practice game; the opening upgrades raise the tap
        // number or a per-second label instead.
        Assert.DoesNotContain(Shipped.Take(20), u => u.Type == UpgradeEnum.BOTH_PER_TASK_MULTIPLIER);
        Assert.All(Shipped.Take(12), u => Assert.True(u.Value >= 1.5f, $"{u} raises its rate by only x{u.Value}"));
    }

    [Fact]
    public void First_upgrade_comes_in_the_first_minute_and_the_list_lasts_weeks()
    {
        // Buying in order as soon as the cash allows, on the starting income and the list's own
        // cash multipliers only; ranks, cases and missions add income on top of this.
        var income = StartingCashPerSecond;
        var seconds = 0.0;
        foreach (var u in Shipped)
        {
            seconds += u.Cost / income;
            if (u.Type == UpgradeEnum.CASH_PER_SECOND_MULTIPLIER)
            {
                income *= u.Value;
            }
        }

        Assert.True(Shipped[0].Cost / StartingCashPerSecond < 60, "the first upgrade takes over a minute");
        Assert.True(seconds > TimeSpan.FromDays(21).TotalSeconds, $"the whole list takes only {TimeSpan.FromSeconds(seconds)}");
    }

    public static TheoryData<string, string> BadEntries => new()
    {
        { """{"title":"A","type":"SkillPerTapMultiplier","value":2,"cost":5}""", "id" },
        { """{"id":"7","title":"A","type":"SkillPerTapMultiplier","value":2,"cost":5}""", "id" },
        { """{"id":7,"title":"","type":"SkillPerTapMultiplier","value":2,"cost":5}""", "title" },
        { """{"id":7,"title":"A","value":2,"cost":5}""", "type" },
        { """{"id":7,"title":"A","type":"SkillPerTapMultiplier","value":0,"cost":5}""", "value" },
        { """{"id":7,"title":"A","type":"SkillPerTapMultiplier","value":2,"cost":-1}""", "cost" },
        { """{"id":7,"title":"A","type":"SkillPerTapMultiplier","value":2,"cost":"cheap"}""", "cost" },
        { """{"id":7,"title":"A","type":"SkillPerTapMultiplier","value":2,"cost":1e400}""", "cost" },
        { """{"id":1,"title":"Twin","type":"SkillPerTapMultiplier","value":2,"cost":5}""", "already used" },
        { "[]", "not an object" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void Bad_entry_is_left_out_with_one_log_line_and_the_rest_loads(string entry, string reason)
    {
        var json = $$"""
            {"upgrades":[
              {"id":1,"title":"First","type":"SkillPerTapMultiplier","icon":"upgrades/tap","value":2,"cost":10},
              {{entry}},
              {"id":2,"title":"Last","type":"CashPerSecondMultiplier","value":1.5,"cost":20}
            ]}
            """;
        using var log = new LogCapture();
        var list = UpgradeCatalog.Parse(json, path => new Sprite(path, "<svg/>", 1, 1));

        Assert.Equal(["First", "Last"], list.Select(u => u.Title));
        Assert.Equal("upgrades/tap", list[0].Image?.Name);
        Assert.Null(list[1].Image);
        Assert.Equal(1.5f, list[1].Value);
        var problem = Assert.Single(log.Problems("entry 1"));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("""{"upgrades":{}}""")]
    public void UnreadableDataGivesAnEmptyShop(string json)
    {
        using var log = new LogCapture();
        Assert.Empty(UpgradeCatalog.Parse(json, _ => null));
        Assert.Single(log.Problems("upgrade data"));
    }
}
