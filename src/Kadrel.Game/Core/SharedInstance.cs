using Kadrel.Engine.Core;

namespace Kadrel.Game.Core;

/// <summary>
/// The rule of the objects that outlive scene changes: the first one claims the shared instance
/// and survives scene switches; a later duplicate destroys its own object.
/// </summary>
public static class SharedInstance
{
    /// <summary>Claims <paramref name="slot"/> for <paramref name="self"/>; false for a duplicate, which is then destroyed.</summary>
    public static bool Claim<T>(ref T? slot, T self, GameEngine engine)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(engine);
        if (slot is not null && !ReferenceEquals(slot, self) && slot.State != LifecycleState.Destroyed)
        {
            engine.Destroy(self.SceneObject);
            return false;
        }

        slot = self;
        engine.Scenes.DontDestroyOnLoad(self.SceneObject);
        return true;
    }

    /// <summary>Clears the slot when its holder is destroyed, so a new game can claim it.</summary>
    public static void Release<T>(ref T? slot, T self)
        where T : Component
    {
        if (ReferenceEquals(slot, self))
        {
            slot = null;
        }
    }
}
