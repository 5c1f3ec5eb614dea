/*
 * Checks the gun roster at two levels: the shipped data read through GunCatalog.Load, and
 * hand-written JSON passed to GunCatalog.Parse. The Load tests hold rules that span the whole
 * roster, such as ids, free guns, locks and rising strength. The Parse tests feed broken text or
 * entries and check both the logged problem and the guns that remain. Where logging matters, the
 * LogCapture is opened before the catalog is read, so that it sees what the reading logs.
 */
using Kadrel.Game.Content;
using Kadrel.Game.Tapping;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Persistence;

namespace Kadrel.Game.Tests.Tapping;

/// <summary>The shipped gun data holds together, and damaged gun data still leaves every category a gun.</summary>
public sealed class GunCatalogTests
{
    private static readonly GameContent Content = new();

    [Fact]
    public void The_shipped_roster_has_five_guns_a_category_with_unique_ids_from_one_to_twenty_five()
    {
        using var log = new LogCapture();
        var guns = GunCatalog.Load(Content);

        Assert.Empty(log.Problems(string.Empty));
        // Sorting and then comparing with 1 to 25 rules out gaps and duplicates in one step; the
        // order in which the catalog lists its guns is not checked.
        Assert.Equal(Enumerable.Range(1, 25), guns.Select(g => g.Id).Order());
        Assert.All(GunEnum.All, type => Assert.Equal(5, guns.Count(g => g.Type == type)));
        Assert.All(guns, g => Assert.False(string.IsNullOrWhiteSpace(g.Title)));
        Assert.Equal(guns.Count, guns.Select(g => g.Title).Distinct().Count());
        Assert.All(guns, g => Assert.NotNull(g.GunImage));
        Assert.All(guns, g => Assert.NotNull(g.PreviewImage));
    }

    [Fact]
    public void Only_the_starting_guns_are_free_and_every_other_unlocks_by_one_of_the_seven_case_kinds()
    {
        var guns = GunCatalog.Load(Content);

        var free = guns.Where(g => !g.IsLocked).Select(g => g.Id).Order();
        // The left side is unsorted, so GunEnum.All must list the categories by ascending starting
        // id: 1, 6, 11, 16, 21.
        Assert.Equal(GunEnum.All.Select(GunEnum.DefaultGunId), free);
        var locks = guns.Where(g => g.IsLocked).Select(g => g.LockInfo!).ToList();
        // Distinct keeps one of each kind, so this fails both when a kind from 1 to 7 unlocks
        // nothing and when a lock names a kind outside that range.
        Assert.Equal(Enumerable.Range(1, 7), locks.Select(l => l.CaseId).Distinct().Order());
        Assert.All(locks, l => Assert.True(l.Limit > 0));

        // Two guns unlocked by the same count would share one announcement banner.
        Assert.Equal(locks.Count, locks.Distinct().Count());
    }

    [Fact]
    public void Within_a_category_a_stronger_gun_needs_more_cases_and_the_starting_gun_is_the_weakest()
    {
        var guns = GunCatalog.Load(Content);

        foreach (var type in GunEnum.All)
        {
            var byMultiplier = guns.Where(g => g.Type == type).OrderBy(g => g.Multiplier).ToList();
            Assert.Equal(GunEnum.DefaultGunId(type), byMultiplier[0].Id);
            // The starting gun has no lock, so it is skipped before LockInfo is read. Limits are
            // compared whatever their case kind: the pistols ask 3 of kind 1, 5 of kind 2, then 8
            // of kind 3.
            var limits = byMultiplier.Skip(1).Select(g => g.LockInfo!.Limit).ToList();
            Assert.Equal(limits.Order(), limits);
            // The sorted comparison above would accept two equal limits side by side; this rejects
            // them.
            Assert.Equal(limits.Count, limits.Distinct().Count());
            Assert.Equal(byMultiplier.Count, byMultiplier.Select(g => g.Multiplier).Distinct().Count());
        }
    }

    /// <summary>
    /// The first three rows spoil the whole document, the next three a single entry. The last entry
    /// is well formed, but its Rifle sits on id 1, which belongs to the starting Pistol.
    /// </summary>
    [Theory]
    [InlineData(null, "No gun data")]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("{\"weapons\": []}", "no \"guns\" list")]
    [InlineData("{\"guns\": [{\"id\": 1, \"type\": \"Pistol\", \"multiplier\": -2}]}", "no multiplier above 0")]
    [InlineData("{\"guns\": [{\"id\": 1, \"type\": \"Cannon\", \"multiplier\": 2}]}", "unknown category 'Cannon'")]
    [InlineData("{\"guns\": [{\"id\": 1, \"type\": \"Pistol\", \"multiplier\": 1, \"lock\": {\"caseId\": 3}}]}", "a lock without")]
    [InlineData("{\"guns\": [{\"id\": 1, \"type\": \"Rifle\", \"multiplier\": 1}]}", "must be the unlocked starting Pistol")]
    public void Damaged_gun_data_is_logged_and_each_category_keeps_its_starting_gun(string? json, string logged)
    {
        using var log = new LogCapture();

        var guns = GunCatalog.Parse(json, null);

        Assert.NotEmpty(log.Problems(logged));
        Assert.All(GunEnum.All, type =>
        {
            // Single fails on none and on two, so a damaged entry must be replaced by the starting
            // gun and not joined by it.
            var start = Assert.Single(guns, g => g.Id == GunEnum.DefaultGunId(type));
            Assert.Equal(type, start.Type);
            Assert.False(start.IsLocked);
        });
    }

    [Fact]
    public void A_bad_entry_is_left_out_and_the_good_ones_around_it_stay()
    {
        using var log = new LogCapture();
        const string json = """
            {"guns": [
              {"id": 1, "type": "Pistol", "title": "One", "multiplier": 1},
              {"id": 2, "type": "Pistol", "title": "Two", "multiplier": "lots"},
              {"id": 1, "type": "Pistol", "title": "Again", "multiplier": 3},
              {"id": 3, "type": "Pistol", "title": "Three", "multiplier": 2, "lock": {"caseId": 4, "limit": 9}}
            ]}
            """;

        // Filtering to pistols is needed because the other categories receive their starting guns
        // even though this JSON names none.
        var pistols = GunCatalog.Parse(json, null).Where(g => g.Type == GunEnum.PISTOL).ToList();

        Assert.Equal(["One", "Three"], pistols.Select(g => g.Title));
        Assert.Equal(new GunLockInfo(4, 9), pistols[1].LockInfo);
        // Entries are counted from zero, so entry 1 is "Two", whose multiplier is text. "Again"
        // falls to the other check: the first entry with an id keeps it.
        Assert.Single(log.Problems("entry 1 left out"));
        Assert.Single(log.Problems("id 1 is already taken"));
    }
}
