using Kadrel.Engine.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Records;

namespace Kadrel.Game.Core;

/// <summary>
/// Saves the progress that has no save point of its own every few seconds of play: the balances
/// (taps and income), the statistics and the missions' counts, each only when it changed. A game
/// that is killed or loses its power then loses no more than that. The files are encoded on the
/// frame and written to disk off it, so a save neither hitches nor allocates a frame.
/// </summary>
public sealed class ProgressAutosave : Component
{
    /// <summary>Seconds of play between two saves: at most this much is lost to a kill.</summary>
    public const float IntervalSeconds = 5f;

    public float secondsToSave = IntervalSeconds;

    private ScoreManager? score;
    private StatsManager? stats;
    private DailyMissionManager? missions;

    protected override void Awake()
    {
        score = GetComponent<ScoreManager>();
        stats = GetComponent<StatsManager>();
        missions = GetComponent<DailyMissionManager>();
    }

    protected override void Update()
    {
        // Frame time stops in the background, where the pause has saved everything already.
        secondsToSave -= Time.DeltaTime;
        if (secondsToSave > 0)
        {
            return;
        }

        secondsToSave = IntervalSeconds;
        score?.SaveChangesInBackground();
        stats?.SaveChangesInBackground();
        missions?.SaveChangesInBackground();
    }

    // The managers write their files once more as they go; a write still on its way is finished first.
    protected override void OnDestroy() => KadrelSerializer.WaitForWrites();
}
