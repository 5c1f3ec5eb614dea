namespace Kadrel.Game.Platform.GamesService;

/// <summary>A leaderboard as the service's screens name it.</summary>
public sealed record GamesServiceBoard(string Id, string Title);

/// <summary>An achievement as the service's screens show it; <paramref name="Icon"/> is an art path.</summary>
public sealed record GamesServiceAchievement(string Id, string Title, string? Icon);

/// <summary>
/// What the game's project holds on the service: its leaderboards and achievements with their
/// titles, in the order the service's screens list them.
/// </summary>
public sealed class GamesServiceCatalog(IReadOnlyList<GamesServiceBoard> boards, IReadOnlyList<GamesServiceAchievement> achievements)
{
    public IReadOnlyList<GamesServiceBoard> Boards { get; } = boards;

    public IReadOnlyList<GamesServiceAchievement> Achievements { get; } = achievements;

    public GamesServiceBoard? Board(string id)
    {
        foreach (var b in Boards)
        {
            if (b.Id == id)
            {
                return b;
            }
        }

        return null;
    }
}
