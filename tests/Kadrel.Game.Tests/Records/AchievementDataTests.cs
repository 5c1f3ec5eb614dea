/*
 * Reads the shipped achievements once through AchievementCatalog.Load and tests them as a whole:
 * unique ids and titles, goals within reach, and rewards that grow with the goal. The second test
 * leaves the shipped data alone and hands AchievementCatalog.Parse a small JSON text with broken
 * entries. Both work on the catalogs only, so no game or scene is started.
 */
using Kadrel.Game.Content;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.Tests.Persistence;

namespace Kadrel.Game.Tests.Records;

/// <summary>The shipped achievement list is sound data, and a slip in a data file costs one entry, not the list.</summary>
public sealed class AchievementDataTests
{
    private static readonly GameContent Content = new();
    private static readonly List<Achievement> Shipped = AchievementCatalog.Load(Content);

    [Fact]
    public void Shipped_list_covers_every_kind_with_own_titles_icons_and_reachable_goals()
    {
        Assert.True(Shipped.Count >= 40, $"only {Shipped.Count} achievements");
        Assert.Equal(Shipped.Count, Shipped.Select(a => a.Id).Distinct().Count());
        Assert.Equal(Shipped.Count, Shipped.Select(a => a.Title).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // Both sides are sorted, so this compares sets: a kind without an achievement fails, and
        // so does an achievement of a kind outside the list.
        Assert.Equal(AchievementEnum.Kinds.Order(), Shipped.Select(a => a.Type).Distinct().Order());

        // Titles are the achievements' own, not an upgrade's or a rank's.
        var otherNames = UpgradeCatalog.Load(Content).Select(u => u.Title).Concat(RankList.Shipped.Select(r => r.Name)).ToHashSet(StringComparer.OrdinalIgnoreCase);
        Assert.Empty(Shipped.Where(a => otherNames.Contains(a.Title)).Select(a => a.Title));

        var upgradeCount = UpgradeCatalog.Load(Content).Count;
        foreach (var a in Shipped)
        {
            Assert.NotNull(a.Image);
            Assert.True(a.Reward > 0, $"{a} pays nothing");
            Assert.True(a.Value > 0, $"{a} is reached before anything is done");
            if (a.Type == AchievementEnum.BUY_UPGRADE)
            {
                Assert.True(a.Value <= upgradeCount, $"{a} asks for more upgrades than the shop has");
            }

            if (a.Type == AchievementEnum.EARN_ACHIEVEMENT)
            {
                // Strictly below the count, because an achievement cannot count itself before it
                // is reached: with 40 entries the highest usable goal is 39.
                Assert.True(a.Value < Shipped.Count, $"{a} asks for more achievements than there are besides it");
            }
        }

        // Within a kind, a harder goal pays more.
        foreach (var kind in Shipped.GroupBy(a => a.Type))
        {
            var ladder = kind.OrderBy(a => a.Value).ToList();
            Assert.Equal(ladder, kind.OrderBy(a => a.Reward));
        }
    }

    [Fact]
    public void An_unusable_entry_is_left_out_and_the_rest_kept()
    {
        const string json = """
            {"achievements": [
              {"id": 1, "title": "Good", "type": "totalClick", "value": 10, "reward": 5},
              {"id": 1, "title": "Same id", "type": "totalClick", "value": 10, "reward": 5},
              {"id": 2, "title": "Negative", "type": "totalClick", "value": -1, "reward": 5},
              {"id": 3, "type": "totalClick", "value": 1, "reward": 5},
              {"id": 4, "title": "Unknown kind", "type": "headshots", "value": 3, "reward": 5},
              "not an object"
            ]}
            """;
        var list = AchievementCatalog.Parse(json, _ => null);
        // The first entry with id 1 wins over its duplicate; the negative value, the missing title
        // and the bare string are dropped. An unknown kind is kept, so code that switches on the
        // kind must cope with it.
        Assert.Equal([1, 4], list.Select(a => a.Id));
        // Broken JSON and a root that is not an object give an empty list, not an exception.
        Assert.Empty(AchievementCatalog.Parse("{", _ => null));
        Assert.Empty(AchievementCatalog.Parse("[]", _ => null));
    }
}
