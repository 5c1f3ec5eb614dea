using Kadrel.Engine.Core;
using Kadrel.Game.Content;
using Kadrel.Game.Core;

namespace Kadrel.Game.Audio;

/// <summary>Music and sound effects; lives across scenes.</summary>
public class SoundManager : Component
{
    public static SoundManager? instance;

    private GameContent? content;

    /// <summary>Gives the manager the game's content before it wakes.</summary>
    public void Configure(GameContent gameContent) => content = gameContent;

    protected override void Awake() => SharedInstance.Claim(ref instance, this, Engine);

    protected override void OnDestroy() => SharedInstance.Release(ref instance, this);
}
