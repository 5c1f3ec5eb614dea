namespace Kadrel.Game.Simulation;

/// <summary>
/// How a simulated player plays, second by second: taps, the bonus, cases, practice games,
/// missions, and how often they look at the shop.
/// </summary>
/// <param name="Name">The name on the command line.</param>
/// <param name="TapsPerSecond">Average taps a second, all day.</param>
/// <param name="BonusAlwaysOn">Keeps the timed bonus running day and night.</param>
/// <param name="CaseCashFactor">Cash income times this: what the cases taken bring on average.</param>
/// <param name="CasesPerSecond">Cases collected a second, from rank 2.</param>
/// <param name="PracticesPerDay">Practice games played a day.</param>
/// <param name="MissionsPerDay">Daily missions collected a day.</param>
/// <param name="BestSecond">The most taps in one second, for the tapping achievements.</param>
/// <param name="ShopEverySeconds">Buys what is affordable, first in the shop's order, this often.</param>
public sealed record SimulatedPlayer(
    string Name,
    double TapsPerSecond,
    bool BonusAlwaysOn,
    double CaseCashFactor,
    double CasesPerSecond,
    double PracticesPerDay,
    double MissionsPerDay,
    int BestSecond,
    int ShopEverySeconds)
{
    /// <summary>Three taps a second and every upgrade bought as soon as it is affordable; nothing else.</summary>
    public static readonly SimulatedPlayer Steady = new("steady", 3, false, 1, 0, 0, 0, 3, 1);

    /// <summary>
    /// Also keeps the bonus running and takes every case, with the advert doubling whenever it is
    /// offered: 20 s of cash a case every 15 s on average and one doubled case in 75 s; ten
    /// practice games and two or three missions a day; a best second of eight taps.
    /// </summary>
    public static readonly SimulatedPlayer Keen = new("keen", 3, true, 1 + (20.0 / 15) + (20.0 / 75), (1.0 / 15) + (1.0 / 75), 10, 7.0 / 3, 8, 1);

    /// <summary>Leaves the game open: a tap every other second on average, the shop every half hour.</summary>
    public static readonly SimulatedPlayer Idle = new("idle", 0.5, false, 1, 0, 0, 0, 2, 1800);

    public static readonly IReadOnlyList<SimulatedPlayer> All = [Steady, Keen, Idle];

    public static SimulatedPlayer? Find(string name) => All.FirstOrDefault(p => p.Name == name);
}
