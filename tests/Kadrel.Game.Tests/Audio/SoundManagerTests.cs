/*
 * Drives the whole game through GameHarness and watches what SoundManager sends to the audio side:
 * the count of one-shot effects, and the position and state of the music source. Tests set stored
 * preferences first, then call Start, then toggle, pause or resume and step the game in frames of
 * Dt seconds. ExpectPassFrom carries the timing checks: it steps through one pass of the track and
 * ends just after the restart, so calls can follow one another. Preferences that must reach the
 * disk are read back through a second KeyValueStore.
 */
using Kadrel.Engine.Storage;
using Kadrel.Game.Audio;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Tapping;

namespace Kadrel.Game.Tests.Audio;

/// <summary>Effects behind the sound switch, music behind the music switch, and the music's timed loop.</summary>
public sealed class SoundManagerTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly GameHarness game = new();

    /// <summary>
    /// Each value is a sequence of starts and stops that Only_one_restart_is_ever_scheduled plays
    /// out before it measures the passes.
    /// </summary>
    public enum Restart
    {
        ResumedTwice,
        SwitchedOffAndOn,
        BackFromPracticeWithMusicOffThenSwitchedOn,
        StartedWithMusicOffThenSwitchedOn,
    }

    public void Dispose() => game.Dispose();

    private float MusicPosition => game.Sound.audioSourceMusic!.Position;

    private bool MusicPlaying => game.Sound.audioSourceMusic!.IsPlaying;

    [Fact]
    public void A_first_start_plays_effects_and_music_and_writes_neither_switch()
    {
        Start();

        Assert.True(game.Sound.SoundOn);
        Assert.True(game.Sound.MusicOn);
        Assert.True(MusicPlaying);
        // The range is wide because the track may already have been playing while Start waited for
        // the sounds.
        Assert.InRange(MusicPosition, 0f, 5f);
        Assert.Same(game.Sound.music, game.Sound.audioSourceMusic!.Clip);
        // Both switches read as on without a stored value, and merely starting must not store that
        // default.
        Assert.False(game.Engine.Prefs.HasKey(SoundManager.SoundKey));
        Assert.False(game.Engine.Prefs.HasKey(SoundManager.MusicKey));

        var shots = game.Audio.OneShotCount;
        game.ClickAt(TapDriver.PlayArea);
        Assert.Equal(shots + 1, game.Audio.OneShotCount);
        Assert.Same(game.Sound.tapSound, game.Audio.LastOneShot);
    }

    [Fact]
    public void The_sound_switch_silences_every_effect_but_not_the_music_and_is_saved_at_once()
    {
        var prefsFile = Path.Combine(game.DataDir, "prefs.json");
        // The file-backed store has to be in place before Start, so that the game works with it
        // from the beginning.
        game.Engine.Prefs = new KeyValueStore(prefsFile);
        Start();

        game.Sound.ToggleSound();
        var shots = game.Audio.OneShotCount;
        PlayEveryEffect();
        game.ClickAt(TapDriver.PlayArea);

        Assert.False(game.Sound.SoundOn);
        Assert.Equal(shots, game.Audio.OneShotCount);
        Assert.True(MusicPlaying);
        // A fresh store sees only what is in the file, and the fallback of -1 tells a missing key
        // from a saved 0.
        Assert.Equal(0, new KeyValueStore(prefsFile).GetInt(SoundManager.SoundKey, -1));

        game.Sound.ToggleSound();
        PlayEveryEffect();
        // PlayEveryEffect makes nine calls, and each must play exactly one sound.
        Assert.Equal(shots + 9, game.Audio.OneShotCount);
        Assert.Equal(1, new KeyValueStore(prefsFile).GetInt(SoundManager.SoundKey, -1));
    }

    [Fact]
    public void The_music_switch_stops_the_track_and_starts_it_again_from_the_beginning()
    {
        var prefsFile = Path.Combine(game.DataDir, "prefs.json");
        game.Engine.Prefs = new KeyValueStore(prefsFile);
        Start();
        // Ten seconds into the track, a position near zero after the toggles can only come from a
        // new start, not from resuming.
        game.Step(100, Dt);

        game.Sound.ToggleMusic();
        game.Step(1, Dt);
        Assert.False(MusicPlaying);
        Assert.Equal(0, new KeyValueStore(prefsFile).GetInt(SoundManager.MusicKey, -1));

        game.Sound.ToggleMusic();
        game.Step(1, Dt);
        Assert.True(MusicPlaying);
        // One frame of 0.1 s has passed since the switch, so the position may be at most slightly
        // beyond that.
        Assert.InRange(MusicPosition, 0f, 0.15f);
        Assert.Equal(1, new KeyValueStore(prefsFile).GetInt(SoundManager.MusicKey, -1));
    }

    /// <summary>
    /// Only a stored 1 means on; other numbers are not treated as true.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_stored_switch_other_than_one_reads_as_off(int stored)
    {
        game.Engine.Prefs.SetInt(SoundManager.SoundKey, stored);
        game.Engine.Prefs.SetInt(SoundManager.MusicKey, stored);
        Start();
        var shots = game.Audio.OneShotCount;

        game.ClickAt(TapDriver.PlayArea);

        Assert.False(game.Sound.SoundOn);
        Assert.False(game.Sound.MusicOn);
        Assert.Equal(shots, game.Audio.OneShotCount);
        Assert.False(MusicPlaying);
        Assert.False(game.Sound.HasPendingRepeat);
    }

    [Fact]
    public void The_first_pass_plays_the_whole_track_and_every_later_pass_skips_the_opening()
    {
        Start();
        // Start may leave the track some way in, so the music is started anew to measure the pass
        // from position zero.
        game.Sound.ResumeMusic();

        // The first pass lasts the full track, while later ones begin after the opening and so
        // last only RepeatDelay.
        ExpectPassFrom(0f, SoundManager.MusicLength);
        ExpectPassFrom(SoundManager.MusicOpening, SoundManager.RepeatDelay);
        ExpectPassFrom(SoundManager.MusicOpening, SoundManager.RepeatDelay);
    }

    [Fact]
    public void A_practice_game_stops_the_music_until_the_return_starts_it_from_the_beginning()
    {
        Start();
        game.Step(50, Dt);

        game.Sound.PauseMusic();
        // Pausing must cancel the scheduled restart as well as stop the track.
        Assert.False(game.Sound.HasPendingRepeat);
        game.Step(2000, Dt); // longer than a pass: no restart may fire meanwhile
        Assert.False(MusicPlaying);

        game.Sound.ResumeMusic();
        ExpectPassFrom(0f, SoundManager.MusicLength);
    }

    // However the music is (re)started, only the newest start's restart may fire: one more
    // schedule would jump the track back to its opening in the middle of a pass.
    [Theory]
    [InlineData(Restart.ResumedTwice)]
    [InlineData(Restart.SwitchedOffAndOn)]
    [InlineData(Restart.BackFromPracticeWithMusicOffThenSwitchedOn)]
    [InlineData(Restart.StartedWithMusicOffThenSwitchedOn)]
    public void Only_one_restart_is_ever_scheduled(Restart how)
    {
        if (how == Restart.StartedWithMusicOffThenSwitchedOn)
        {
            // Written before Start so that the game begins with the music off.
            game.Engine.Prefs.SetInt(SoundManager.MusicKey, 0);
        }

        Start();
        switch (how)
        {
            case Restart.ResumedTwice:
                // The two starts lie five seconds apart, so a restart left over from the first
                // would cut the second pass short by that much.
                game.Sound.ResumeMusic();
                game.Step(50, Dt);
                game.Sound.ResumeMusic();
                break;
            case Restart.SwitchedOffAndOn:
                game.Step(50, Dt);
                game.Sound.ToggleMusic();
                game.Step(50, Dt);
                game.Sound.ToggleMusic();
                break;
            case Restart.BackFromPracticeWithMusicOffThenSwitchedOn:
                game.Sound.ToggleMusic();
                game.Sound.PauseMusic();
                game.Step(20, Dt);
                // Resuming while the switch is off must neither play nor leave a restart behind
                // that fires after the music is switched on.
                game.Sound.ResumeMusic();
                game.Step(200, Dt);
                game.Sound.ToggleMusic();
                break;
            case Restart.StartedWithMusicOffThenSwitchedOn:
                game.Step(200, Dt);
                game.Sound.ToggleMusic();
                break;
        }

        ExpectPassFrom(0f, SoundManager.MusicLength);
        // The second pass catches a leftover restart that would fire only after the first pass has
        // ended.
        ExpectPassFrom(SoundManager.MusicOpening, SoundManager.RepeatDelay);
    }

    private void Start()
    {
        game.StartMain();
        game.WaitForSounds();
        // The clips must be loaded before a test begins, since the effects and the music are
        // compared with them.
        Assert.NotNull(game.Sound.music);
    }

    /// <summary>From now the track plays on from <paramref name="from"/> for <paramref name="length"/> seconds, then restarts after its opening.</summary>
    private void ExpectPassFrom(float from, float length)
    {
        // The steps stop two frames short of the restart: a pass of 10 s is 100 frames, so 98 are
        // taken, and the position must then lie within the last 0.3 s.
        var frames = (int)MathF.Round(length / Dt);
        game.Step(frames - 2, Dt);
        Assert.True(game.Sound.HasPendingRepeat);
        Assert.InRange(MusicPosition, from + length - (3 * Dt), from + length);

        // Frame times add up with rounding, so the restart may come a frame either side.
        for (var i = 0; i < 4 && !(MusicPlaying && MusicPosition < SoundManager.MusicOpening + (3 * Dt)); i++)
        {
            game.Step(1, Dt);
        }

        Assert.True(MusicPlaying);
        Assert.InRange(MusicPosition, SoundManager.MusicOpening, SoundManager.MusicOpening + (3 * Dt));
    }

    private void PlayEveryEffect()
    {
        var s = game.Sound;
        s.PlayTapSound();
        s.PlayCriticalTapSound();
        s.PlayPopupOpenSound();
        s.PlayCaseCollectedSound(3, 1);
        s.PlayUpgradeBuySound();
        s.PlayFlappyTapSound();
        s.PlayFlappyNadeSound();
        s.PlayReflexCorrectSound();
        s.PlayReflexWrongSound();
    }
}
