namespace Kadrel.Engine.Input;

/// <summary>The keys the game reacts to. Escape is the device's back key.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    F11,

    // The main screen's shortcuts, by their letters.
    U,
    G,
    A,
    B,
    L,
    S,
    P,
}
