using System.Diagnostics.CodeAnalysis;

namespace Kadrel.Game.Audio.Synthesis;

/// <summary>
/// Every sound of the game, synthesised on demand. Each call renders a fresh clip, the same on
/// every run; nothing is shared, so the clips may be made on any thread.
/// </summary>
public static class SoundLibrary
{
    /// <summary>The rate of every effect.</summary>
    public const int EffectSampleRate = 44100;

    /// <summary>
    /// The rate of the music. The track is soft and carries little above 8 kHz, so half the
    /// effects' rate loses nothing audible and halves the time and memory it takes.
    /// </summary>
    public const int MusicSampleRate = 22050;

    /// <summary>The music's full length in seconds; the first pass plays all of it.</summary>
    public const double MusicLength = MusicTrack.LengthSeconds;

    /// <summary>Where every later pass of the music starts, in seconds: after the opening.</summary>
    public const double MusicLoopStart = MusicTrack.OpeningSeconds;

    /// <summary>
    /// Raised whenever a sound is changed, so a cache of rendered clips can tell it is stale.
    /// </summary>
    public const int Version = 1;

    /// <summary>The names of all clips: the nine effects, then the music.</summary>
    public static IReadOnlyList<string> ClipNames { get; } =
    [
        "tapSound",
        "criticalTapSound",
        "popupOpenSound",
        "caseCollectSound",
        "upgradePurchasedSound",
        "flappyTapSound",
        "flappyNadeSound",
        "reflexCorrectSound",
        "reflexWrongSound",
        "music",
    ];

    /// <summary>A tap on the main screen: a short, crisp shot.</summary>
    public static PcmClip TapSound() => Effect("tapSound", ImpactSynth.Shot(EffectSampleRate));

    /// <summary>A critical tap: a heavier shot with a ringing ping.</summary>
    public static PcmClip CriticalTapSound() => Effect("criticalTapSound", ImpactSynth.CriticalShot(EffectSampleRate));

    /// <summary>A popup opening: a soft blip.</summary>
    public static PcmClip PopupOpenSound() => Effect("popupOpenSound", ToneSynth.Blip(EffectSampleRate));

    /// <summary>A case collected: a two-note bell chime.</summary>
    public static PcmClip CaseCollectSound() => Effect("caseCollectSound", StruckSynth.Chime(EffectSampleRate));

    /// <summary>An upgrade bought or a reward collected: a rising arpeggio.</summary>
    public static PcmClip UpgradePurchasedSound() => Effect("upgradePurchasedSound", ToneSynth.Arpeggio(EffectSampleRate));

    /// <summary>The flappy grenade jumps: a springy upward sweep.</summary>
    public static PcmClip FlappyTapSound() => Effect("flappyTapSound", ToneSynth.Hop(EffectSampleRate));

    /// <summary>The flappy grenade explodes: a full-level blast, meant to be played quietly.</summary>
    public static PcmClip FlappyNadeSound() => Effect("flappyNadeSound", ImpactSynth.Blast(EffectSampleRate));

    /// <summary>A point in reflex training or quick shoot: two rising wooden knocks.</summary>
    public static PcmClip ReflexCorrectSound() => Effect("reflexCorrectSound", StruckSynth.Knock(EffectSampleRate));

    /// <summary>A lost life in reflex training or quick shoot: a mellow falling buzz.</summary>
    public static PcmClip ReflexWrongSound() => Effect("reflexWrongSound", ToneSynth.Fall(EffectSampleRate));

    /// <summary>
    /// The background track, <see cref="MusicLength"/> seconds: an opening riser, then a body that
    /// runs seamlessly from its end back to <see cref="MusicLoopStart"/>. Takes the longest to make.
    /// </summary>
    public static PcmClip Music() => new("music", MusicSampleRate, MusicTrack.Render(MusicSampleRate));

    /// <summary>Renders the clip of the given name; false for a name that is not one of <see cref="ClipNames"/>.</summary>
    public static bool TryCreate(string name, [NotNullWhen(true)] out PcmClip? clip)
    {
        clip = name switch
        {
            "tapSound" => TapSound(),
            "criticalTapSound" => CriticalTapSound(),
            "popupOpenSound" => PopupOpenSound(),
            "caseCollectSound" => CaseCollectSound(),
            "upgradePurchasedSound" => UpgradePurchasedSound(),
            "flappyTapSound" => FlappyTapSound(),
            "flappyNadeSound" => FlappyNadeSound(),
            "reflexCorrectSound" => ReflexCorrectSound(),
            "reflexWrongSound" => ReflexWrongSound(),
            "music" => Music(),
            _ => null,
        };
        return clip is not null;
    }

    private static PcmClip Effect(string name, float[] samples) => new(name, EffectSampleRate, samples);
}
