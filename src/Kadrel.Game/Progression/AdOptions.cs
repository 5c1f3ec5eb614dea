namespace Kadrel.Game.Progression;

/// <summary>Outcome of a rewarded advert as handed to the caller's callback.</summary>
public enum AdResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>A request for a rewarded advert: who hears the outcome.</summary>
public sealed class AdOptions
{
    public Action<AdResult>? resultCallback { get; set; }
}
