using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kadrel.Game.Content;
using Kadrel.Game.Persistence;
using Kadrel.Game.Progression;

namespace Kadrel.App.Tests;

/// <summary>
/// The game killed (SIGKILL) at random moments while it buys upgrades and saves, run after run on
/// one data folder. After every kill: every file loads as it is, no cash is gone without its
/// upgrade, and nothing goes back past what the last completed save held. A few kills run with
/// the suite; KADREL_KILL_LOOP=N runs N (the figures are printed with
/// --logger "console;verbosity=detailed").
/// </summary>
public sealed class KillLoopTests : IDisposable
{
    private const string BuyButton = "OverlayUI/UpgradePopup/Body/UpgradeList/Content/UpgradeRow/BuyButton";

    // A new folder, seeded with the price of the first upgrades, once those are bought.
    private const int AffordableUpgrades = 80;

    private static readonly IReadOnlyList<Upgrade> Catalog = UpgradeCatalog.Parse(GameContent.ReadText(UpgradeCatalog.DataPath)!, _ => null);

    private readonly string root = Directory.CreateTempSubdirectory("kadrel-kill-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Kills_during_purchases_and_saves_lose_nothing()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("KADREL_KILL_LOOP"), out var n) ? n : 4;
        var random = new Random(14);
        var script = Path.Combine(root, "buy.txt");
        File.WriteAllLines(script, ["wait 0.2", "press BottomUI/LeftMenu/UpgradesButton", "wait 0.4", .. Enumerable.Repeat($"press {BuyButton}\nwait 0.02", 400)]);
        var costs = Catalog.ToDictionary(u => u.Id, u => u.Cost);
        var seedCash = Catalog.Take(AffordableUpgrades).Sum(u => u.Cost) + 1;

        var folder = string.Empty;
        State? before = null;
        int killed = 0, exited = 0, runsWithPurchases = 0, purchases = 0, killedWhileBuying = 0;
        var clock = Stopwatch.StartNew();
        for (var run = 0; killed < kills; run++)
        {
            if (before is null || before.Upgrades.Count >= AffordableUpgrades)
            {
                folder = Path.Combine(root, "data-" + run.ToString(CultureInfo.InvariantCulture));
                new SaveFileStore(folder).SaveScoreData(0, seedCash, -1, 0);
                before = State.Read(folder, costs);
            }

            // One run in six ends through the teardown about when the kill comes, so the exit saves
            // are hit too; the others run until killed, mostly while buying.
            var frames = random.Next(6) == 0 ? random.Next(300, 3000) : 1_000_000;
            var killAfterMs = random.Next(200, 1500);
            var wasKilled = RunAndKill(folder, script, frames, killAfterMs);
            killed += wasKilled ? 1 : 0;
            exited += wasKilled ? 0 : 1;

            var after = State.Read(folder, costs);
            var context = $"run {run} ({(wasKilled ? "killed after " + killAfterMs + " ms" : "exited")}) in {folder}";
            Assert.True(after.Problems.Count == 0, context + ": " + string.Join("; ", after.Problems));
            Assert.True(after.Upgrades.Take(before!.Upgrades.Count).SequenceEqual(before.Upgrades), context + ": bought upgrades went back");
            Assert.True(after.Skill >= before.Skill, $"{context}: SP went back from {before.Skill} to {after.Skill}");
            Assert.True(after.Worth >= before.Worth - 1e-3, $"{context}: cash and upgrades fell from {before.Worth} to {after.Worth}, {before.Worth - after.Worth} paid for nothing");
            var bought = after.Upgrades.Count - before.Upgrades.Count;
            runsWithPurchases += bought > 0 ? 1 : 0;

            // Bought some and had more to buy: the kill came while the purchases were going on.
            killedWhileBuying += wasKilled && bought > 0 && after.Upgrades.Count < AffordableUpgrades ? 1 : 0;
            purchases += bought;
            before = after;
        }

        Console.WriteLine($"kill loop: {killed} kills ({killedWhileBuying} while buying) and {exited} clean exits in {clock.Elapsed.TotalSeconds:F0} s; {purchases} purchases kept over {runsWithPurchases} runs; every check held after every run");
    }

    /// <summary>Starts the game headless on the folder and kills it after the delay; false when it ended first.</summary>
    private static bool RunAndKill(string folder, string script, int frames, int killAfterMs)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--data-dir", folder, "--script", script, "--frames", frames.ToString(CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }

        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        if (game.WaitForExit(killAfterMs))
        {
            Assert.True(game.ExitCode == 0, $"the game exited with {game.ExitCode} in {folder}");
            return false;
        }

        game.Kill(); // SIGKILL: no teardown, no flush.
        game.WaitForExit();
        return true;
    }

    /// <summary>What a start would load from the folder, as saves show reports it.</summary>
    private sealed record State(double Skill, double Worth, List<int> Upgrades, List<string> Problems)
    {
        public static State Read(string folder, Dictionary<int, double> costs)
        {
            var problems = new List<string>();
            problems.AddRange(Directory.GetFileSystemEntries(folder, "*.damaged-*").Select(f => Path.GetFileName(f) + " was set aside"));
            using var report = JsonDocument.Parse(SaveReport.Build(folder));
            foreach (var file in report.RootElement.EnumerateObject())
            {
                if (file.Value.ValueKind == JsonValueKind.Object && (file.Value.TryGetProperty("damaged", out _) || file.Value.TryGetProperty("loadedFrom", out _)))
                {
                    problems.Add(file.Name + " does not load as it is: " + file.Value.GetRawText());
                }
            }

            var score = report.RootElement.GetProperty("sc.vdx");
            var up = report.RootElement.GetProperty("up.vdx");
            var upgrades = up.ValueKind == JsonValueKind.Array ? up.EnumerateArray().Select(e => e.GetInt32()).ToList() : [];
            var scoreLoads = score.ValueKind == JsonValueKind.Object && score.TryGetProperty("totalCash", out _);
            var cash = scoreLoads ? score.GetProperty("totalCash").GetDouble() : 0;
            var skill = scoreLoads ? score.GetProperty("totalSP").GetDouble() : 0;
            return new State(skill, cash + upgrades.Sum(id => costs.GetValueOrDefault(id)), upgrades, problems);
        }
    }
}
