using Kadrel.Engine.Audio;
using Kadrel.Engine.Core;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Routines;
using Kadrel.Game.Audio.Synthesis;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Audio;

/// <summary>
/// Music and sound effects; lives across scenes. Effects play as one-shots on the first source,
/// the music on the second; each switch enables or disables its source and is remembered in the
/// key-value store. The music loops by a timed restart that skips the track's opening, and only
/// one restart is ever pending.
/// </summary>
public class SoundManager : Component
{
    /// <summary>The first pass plays the whole track.</summary>
    public const float MusicLength = (float)SoundLibrary.MusicLength;

    /// <summary>Later passes start here, after the opening.</summary>
    public const float MusicOpening = (float)SoundLibrary.MusicLoopStart;

    /// <summary>The length of every later pass.</summary>
    public const float RepeatDelay = MusicLength - MusicOpening;

    public const string SoundKey = "sound";
    public const string MusicKey = "music";

    [ThreadStatic]
    public static SoundManager? instance;

    /// <summary>The object with the two sources; made at wake when the layout gives none.</summary>
    public SceneObject? soundSystem;

    public AudioClip? music;
    public AudioClip? tapSound;
    public AudioClip? criticalTapSound;
    public AudioClip? popupOpenSound;
    public AudioClip? caseCollectSound;
    public AudioClip? upgradePurchasedSound;
    public AudioClip? flappyTapSound;
    public AudioClip? flappyNadeSound;
    public AudioClip? reflexCorrectSound;
    public AudioClip? reflexWrongSound;

    internal AudioSource? audioSourceSound;
    internal AudioSource? audioSourceMusic;

    private GameContent? content;
    private bool soundOn;
    private bool musicOn;
    private bool isShared;
    private bool waitingForClips;
    private bool musicWanted;
    private Task<IReadOnlyDictionary<string, AudioClip>>? effectsTask;
    private Task<AudioClip?>? musicTask;
    private ScheduledCall? pendingRepeat;
    private Action? repeatMusic;

    public bool SoundOn => soundOn;

    public bool MusicOn => musicOn;

    /// <summary>Gives the manager the game's content before it wakes.</summary>
    public void Configure(GameContent gameContent) => content = gameContent;

    /// <summary>A restart of the music is scheduled.</summary>
    internal bool HasPendingRepeat => pendingRepeat is { IsCancelled: false };

    public void ToggleSound()
    {
        soundOn = !soundOn;
        if (audioSourceSound is not null)
        {
            audioSourceSound.Enabled = soundOn;
        }

        Engine.Prefs.SetInt(SoundKey, soundOn ? 1 : 0);
        Engine.Prefs.Flush();
    }

    public void ToggleMusic()
    {
        musicOn = !musicOn;
        if (audioSourceMusic is not null)
        {
            audioSourceMusic.Enabled = musicOn;
        }

        Engine.Prefs.SetInt(MusicKey, musicOn ? 1 : 0);
        Engine.Prefs.Flush();
        if (musicOn)
        {
            StartMusic();
        }
        else
        {
            CancelRepeat();
        }
    }

    /// <summary>Takes the two switches from the settings store again, as after an imported save replaced it.</summary>
    public void ReadSwitches()
    {
        if ((Engine.Prefs.GetInt(SoundKey, 1) == 1) != soundOn)
        {
            ToggleSound();
        }

        if ((Engine.Prefs.GetInt(MusicKey, 1) == 1) != musicOn)
        {
            ToggleMusic();
        }
    }

    /// <summary>Stops the music and its pending restart; a mini-game does this when it starts.</summary>
    public void PauseMusic()
    {
        musicWanted = false;
        audioSourceMusic?.Stop();
        CancelRepeat();
    }

    /// <summary>Plays the track again from its beginning; nothing remembers where it stopped.</summary>
    public void ResumeMusic() => StartMusic();

    public void PlayTapSound() => PlayEffect(tapSound, 1f);

    public void PlayCriticalTapSound() => PlayEffect(criticalTapSound, 1f);

    public void PlayPopupOpenSound() => PlayEffect(popupOpenSound, 1f);

    public void PlayCaseCollectedSound(int id, int count) => PlayEffect(caseCollectSound, 1f);

    public void PlayUpgradeBuySound() => PlayEffect(upgradePurchasedSound, 1f);

    public void PlayFlappyTapSound() => PlayEffect(flappyTapSound, 1f);

    public void PlayFlappyNadeSound() => PlayEffect(flappyNadeSound, 0.15f);

    public void PlayReflexCorrectSound() => PlayEffect(reflexCorrectSound, 0.5f);

    public void PlayReflexWrongSound() => PlayEffect(reflexWrongSound, 0.5f);

    protected override void Awake()
    {
        isShared = SharedInstance.Claim(ref instance, this, Engine);
        if (!isShared)
        {
            return;
        }

        repeatMusic = RepeatMusic;
        if (soundSystem is null)
        {
            var system = new SceneObject("SoundSystem");
            system.AddComponent<AudioSource>();
            system.AddComponent<AudioSource>();
            soundSystem = Engine.Instantiate(system, SceneObject);
        }

        // Made off the frame thread; effects asked for before they exist are skipped.
        effectsTask = SoundBank.Effects;
        musicTask = SoundBank.MusicFrom(GameEngine.Current?.Services.TryGet<GameServices>()?.Cache);
        waitingForClips = true;
        TakeReadyClips();
    }

    protected override void Start()
    {
        if (!isShared || soundSystem is null)
        {
            return;
        }

        AudioSource? first = null;
        AudioSource? second = null;
        foreach (var c in soundSystem.Components)
        {
            if (c is AudioSource source)
            {
                if (first is null)
                {
                    first = source;
                }
                else
                {
                    second ??= source;
                }
            }
        }

        audioSourceSound = first;
        audioSourceMusic = second;
        soundOn = Engine.Prefs.GetInt(SoundKey, 1) == 1;
        musicOn = Engine.Prefs.GetInt(MusicKey, 1) == 1;
        if (audioSourceSound is not null)
        {
            audioSourceSound.Enabled = soundOn;
        }

        if (audioSourceMusic is not null)
        {
            audioSourceMusic.Enabled = musicOn;
        }

        StartMusic();
    }

    protected override void Update()
    {
        if (waitingForClips)
        {
            TakeReadyClips();
        }
    }

    protected override void OnDestroy() => SharedInstance.Release(ref instance, this);

    /// <summary>
    /// Plays the track from its beginning and schedules the restart after the first pass. Any
    /// restart still pending is cancelled first, and none is scheduled while the music is off,
    /// so switching the music back on never leaves two restarts running.
    /// </summary>
    private void StartMusic()
    {
        CancelRepeat();
        musicWanted = true;
        if (music is null || audioSourceMusic is null)
        {
            return; // Starts as soon as the track is made.
        }

        audioSourceMusic.Clip = music;
        audioSourceMusic.Play();
        if (musicOn)
        {
            pendingRepeat = Invoke(repeatMusic!, MusicLength);
        }
    }

    private void RepeatMusic()
    {
        pendingRepeat = null;
        if (audioSourceMusic is null)
        {
            return;
        }

        audioSourceMusic.Play();
        audioSourceMusic.Position = MusicOpening;
        pendingRepeat = Invoke(repeatMusic!, RepeatDelay);
    }

    private void CancelRepeat()
    {
        CancelInvoke();
        pendingRepeat = null;
    }

    private void PlayEffect(AudioClip? clip, float volume)
    {
        if (clip is not null)
        {
            audioSourceSound?.PlayOneShot(clip, volume);
        }
    }

    private void TakeReadyClips()
    {
        if (effectsTask is { IsCompletedSuccessfully: true } && tapSound is null)
        {
            var e = effectsTask.Result;
            tapSound = e.GetValueOrDefault("tapSound");
            criticalTapSound = e.GetValueOrDefault("criticalTapSound");
            popupOpenSound = e.GetValueOrDefault("popupOpenSound");
            caseCollectSound = e.GetValueOrDefault("caseCollectSound");
            upgradePurchasedSound = e.GetValueOrDefault("upgradePurchasedSound");
            flappyTapSound = e.GetValueOrDefault("flappyTapSound");
            flappyNadeSound = e.GetValueOrDefault("flappyNadeSound");
            reflexCorrectSound = e.GetValueOrDefault("reflexCorrectSound");
            reflexWrongSound = e.GetValueOrDefault("reflexWrongSound");
        }

        var musicDone = musicTask is null || musicTask.IsCompleted;
        if (musicTask is { IsCompletedSuccessfully: true } && music is null)
        {
            music = musicTask.Result;
            if (music is not null && musicWanted)
            {
                StartMusic();
            }
        }

        waitingForClips = !(effectsTask is null || effectsTask.IsCompleted) || !musicDone;
        if (!waitingForClips)
        {
            Log.Info("sound", music is null ? "Sound effects ready; there is no music." : $"Sound effects and the {music.Length:F1} s music ready.");
        }
    }
}
