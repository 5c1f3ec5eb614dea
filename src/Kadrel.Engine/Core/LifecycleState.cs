namespace Kadrel.Engine.Core;

/// <summary>Where a component is in its life; checked by the engine instead of guessed.</summary>
public enum LifecycleState
{
    /// <summary>Constructed and attached, not yet awake (its object has not been live yet).</summary>
    Created,

    /// <summary>Awake has run; Start has not.</summary>
    Awake,

    /// <summary>Start has run; the component receives frame updates while enabled.</summary>
    Started,

    /// <summary>OnDestroy has run; the component is gone.</summary>
    Destroyed,
}
