/*
 * Plays background music, sound effects and voice clips, and keeps their volumes in the settings
 * store. Music runs on one source: PlayBGMusic switches the clip at once or hands it to
 * FadeToClip, and the longer SetBGMLoop repeats a time range through SetRangeBGMMusic. Effects and
 * voices borrow a source from their own pool through FromPool and play the clip as a one-shot. The
 * Change...Volume methods store a level first and then push it to the live sources. While
 * fadeRoutine is set, the fade owns the music source's volume. OnSingletonAwake must run before
 * music can play, since it finds or adds that source.
 */
using System.Collections;
using Keyrush.Engine.Audio;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Routines;
using Keyrush.Engine.Storage;
using Keyrush.Game.Shell;

namespace Keyrush.Game.Presentation;

/// <summary>Kinds of packaged clips, each with its folder.</summary>
public enum AudioKind
{
    Background = 0,
    Voice = 1,
    SFX = 2,
}

/// <summary>Settings keys and resource folders of the audio manager.</summary>
public static class AudioSettingKeys
{
    public static readonly string BackgroundFolder = "Audio/";
    public static readonly string SfxFolder = "Audio/";
    public static readonly string VoiceFolder = "Audio/";
    public static readonly string MusicVolumeKey = "MUSIC_VOLUME_KEY";
    public static readonly string SfxVolumeKey = "SFX_VOLUME_KEY";
    public static readonly string VoicesVolumeKey = "VOICES_VOLUME_KEY";
    public static readonly string BgmIsLoopKey = "BGM_ISLOOP_KEY";
    public static readonly string AllSoundKey = "ALL_SOUND_KEY";
}

/// <summary>What every screen asks of the audio manager.</summary>
public interface IAudioManager
{
    void StopBGM();
    void PauseBGM();
    void Mute(bool isMute);
    void MusicOn(bool isOn);
    void EffectOn(bool isOn);
    void PlaySFX(string name, string folder, float volume);
    void PlayBGMusic(string name);
    void SetBGMLoop(bool isLoop);
    void SetAudioSourceSFXMax(int max);
    void SetAudioSourceVoiceMax(int max);
    void PlayVoiceClip(string name);
    void ChangeMasterVolume(float volume);
    void ChangeBGMusicVolume(float volume);
    void ChangeSFXVolume(float volume);
    void ChangeVoiceVolume(float volume);
    bool IsMute();
    AudioSource GetAudioSourceVoice();
    AudioSource GetAudioSourceSFX();
}

/// <summary>
/// The kept audio service: background music on one source (cross-fades, loop ranges), sound effects and
/// voice clips on two pools of sources that grow up to a limit, and the volumes in the settings store.
/// </summary>
public class AudioManager2 : SingletonComponent<AudioManager2>, IAudioManager
{
    /// <summary>
    /// Length of one half of a cross-fade: going from one clip to another takes about 0.6 s, but
    /// only 0.3 s when the source holds no clip to fade out.
    /// </summary>
    public const float FadeSeconds = 0.3f;

    public AudioSource? bgmSource;
    public readonly List<AudioSource> audioSourcesSFX = new();
    public readonly List<AudioSource> audioSourcesVoices = new();
    public int maxSfxSources = 6;
    public int maxVoiceSources = 6;
    Routine? loopRoutine;
    /// <summary>
    /// Non-null only while a fade is running; ChangeBGMusicVolume relies on this to decide whether
    /// it may write the source's volume itself.
    /// </summary>
    Routine? fadeRoutine;
    // The levels from before Mute(true), brought back by Mute(false).
    (float music, float sfx, float voice)? levelsBeforeMute;

    /// <summary>
    /// Read from the settings store on each access, so a running fade picks up a new level on its
    /// next step.
    /// </summary>
    public float musicVolume
    {
        get => Settings.GetFloat(AudioSettingKeys.MusicVolumeKey, 0.3f);
        set => Settings.SetFloat(AudioSettingKeys.MusicVolumeKey, value);
    }

    public float sfxVolume
    {
        get => Settings.GetFloat(AudioSettingKeys.SfxVolumeKey, 0.5f);
        set => Settings.SetFloat(AudioSettingKeys.SfxVolumeKey, value);
    }

    public float voiceVolume
    {
        get => Settings.GetFloat(AudioSettingKeys.VoicesVolumeKey, 0.5f);
        set => Settings.SetFloat(AudioSettingKeys.VoicesVolumeKey, value);
    }

    /// <summary>
    /// Stored as a float, where exactly 1 means loop. A missing key counts as true, so music loops
    /// until something turns it off.
    /// </summary>
    public bool bgmISLOOP
    {
        get => !Settings.HasKey(AudioSettingKeys.BgmIsLoopKey) || Settings.GetFloat(AudioSettingKeys.BgmIsLoopKey, 1f) == 1f;
        set => Settings.SetFloat(AudioSettingKeys.BgmIsLoopKey, value ? 1f : 0f);
    }

    public float AllSoundValue
    {
        get => Settings.GetFloat(AudioSettingKeys.AllSoundKey, 1f);
        set => Settings.SetFloat(AudioSettingKeys.AllSoundKey, value);
    }

    protected override void OnSingletonAwake()
    {
        // The music source is the one on the manager's object; a manager made on demand gets its own.
        bgmSource = GetComponent<AudioSource>();
        if (bgmSource == null) bgmSource = AddComponent<AudioSource>();
        // Both pools are still empty at this point, so only the music source gets its level here.
        // On a first run these calls also write the defaults 0.3, 0.5 and 0.5 into the settings.
        ChangeBGMusicVolume(musicVolume);
        ChangeSFXVolume(sfxVolume);
        ChangeVoiceVolume(voiceVolume);
    }

    // ---- music ----

    public void StopBGM()
    {
        // The fade has to be cancelled before the stop; otherwise its next steps would go on to
        // switch the clip and start playing again.
        CancelFade();
        if (bgmSource != null) bgmSource.Stop();
    }

    public void PauseBGM()
    {
        if (bgmSource != null) bgmSource.Pause();
    }

    public void PlayBGMusic(string name)
    {
        var clip = LoadClip(AudioKind.Background, name, "");
        if (clip == null)
        {
            Log.Info("Not found BGMusic: " + name);
            return;
        }
        PlayBGMusic(clip, true);
    }

    /// <summary>
    /// A null clip is allowed and means silence: the current music is faded out or cut, then the
    /// source is stopped.
    /// </summary>
    public void PlayBGMusic(AudioClip? clip, bool fade)
    {
        if (bgmSource == null) return;
        // Asking again for the clip that is already playing leaves it running, so a screen can
        // request its music repeatedly without restarting it.
        if (clip != null && ReferenceEquals(bgmSource.Clip, clip) && bgmSource.IsPlaying) return;
        // An earlier fade must end before either path below, or two routines would write the same
        // source's volume and clip.
        CancelFade();
        if (fade)
        {
            // The fade needs an active component to run its routine; without one the clip is
            // switched directly.
            if (IsActiveAndEnabled) fadeRoutine = StartRoutine(FadeToClip(clip));
            else SwitchClip(clip);
            return;
        }
        SwitchClip(clip);
    }

    void SwitchClip(AudioClip? clip)
    {
        if (bgmSource == null) return;
        bgmSource.Clip = clip;
        if (clip == null) { bgmSource.Stop(); return; }
        // Volume and loop flag are written again on each switch, because a cancelled fade may have
        // left the volume part of the way down.
        bgmSource.Play();
        bgmSource.Volume = musicVolume;
        bgmSource.Loop = bgmISLOOP;
    }

    void CancelFade()
    {
        if (fadeRoutine != null) StopRoutine(fadeRoutine);
        fadeRoutine = null;
    }

    /// <summary>Fades the current music out over 0.3 s, switches to <paramref name="clip"/> and fades it in over 0.3 s (unscaled time).</summary>
    IEnumerator FadeToClip(AudioClip? clip)
    {
        var source = bgmSource!;
        float t = FadeSeconds;
        // With no clip loaded there is nothing to fade out, so the new clip starts fading in
        // straight away.
        if (source.Clip != null)
        {
            while (t > 0)
            {
                // Falls from the full level to near zero as t runs down: with a music volume of
                // 0.3 and t at 0.15, the source is at 0.15.
                source.Volume = t / FadeSeconds * musicVolume;
                t -= Time.UnscaledDeltaTime;
                yield return null;
            }
        }
        source.Clip = clip;
        if (clip == null)
        {
            source.Stop();
            // Cleared by hand before leaving, so that later volume changes reach the source
            // directly again.
            fadeRoutine = null;
            yield break;
        }
        t = 0;
        if (!source.IsPlaying) source.Play();
        while (t < FadeSeconds)
        {
            source.Volume = t / FadeSeconds * musicVolume;
            t += Time.UnscaledDeltaTime;
            yield return null;
        }
        // The loop above ends before writing the full level, so the exact stored volume is set
        // here once the fade is over.
        source.Volume = musicVolume;
        source.Loop = bgmISLOOP;
        fadeRoutine = null;
    }

    public AudioClip? GetBgmClip() => bgmSource != null ? bgmSource.Clip : null;

    public void SetBGMLoop(bool isLoop)
    {
        bgmISLOOP = isLoop;
        if (bgmSource != null) bgmSource.Loop = bgmISLOOP;
    }

    /// <summary>Plays the range loopStart..loopEnd of the music, in a loop when <paramref name="isLoop"/>.</summary>
    public void SetBGMLoop(bool isLoop, float loopStart, float loopEnd)
    {
        // Requires 0 <= loopStart < loopEnd, in seconds, and a loaded clip; otherwise the call
        // logs and changes nothing.
        if (loopStart >= loopEnd)
        {
            Log.Error("Loop end time must be bigger than loop start time");
            return;
        }
        if (loopStart < 0 || loopEnd < 0)
        {
            Log.Error("Loop time must be bigger than 0");
            return;
        }
        if (bgmSource == null || bgmSource.Clip == null)
        {
            Log.Warning("No background music to loop");
            return;
        }
        if (bgmSource.IsPlaying && (bgmSource.Clip.Length < loopStart || loopEnd > bgmSource.Clip.Length))
            Log.Error("Loop time must be bigger than audio clip length");
        // Only one range routine may run at a time, since each one seeks the same source.
        if (loopRoutine != null) StopRoutine(loopRoutine);
        loopRoutine = StartRoutine(SetRangeBGMMusic(isLoop, loopStart, loopEnd));
    }

    /// <summary>
    /// Plays one round of the range, then starts itself again or stops the music. It ends at once
    /// if nothing is playing.
    /// </summary>
    public IEnumerator SetRangeBGMMusic(bool isLoop, float loopStart, float loopEnd)
    {
        var source = bgmSource;
        if (source == null || !source.IsPlaying) yield break;
        // SetBGMLoop refuses an empty range, so this case is reached only by running the routine
        // directly with 0 and 0: it restarts the whole clip.
        if (loopStart == 0 && loopEnd == 0)
        {
            source.Time = 0;
            source.Loop = bgmISLOOP;
            source.Play();
            yield break;
        }
        // This writes the stored loop setting, so the choice also applies to music played later.
        bgmISLOOP = isLoop;
        source.Time = loopStart;
        // Waits for the length of the range: 10 to 25 gives a wait of 15 seconds before the next
        // seek.
        yield return new WaitSeconds(loopEnd - loopStart);
        if (source == null) yield break;
        source.Loop = bgmISLOOP;
        // The setting is read again after the wait, so calling SetBGMLoop(false) during a round
        // ends the loop when that round finishes. Storing the new routine in loopRoutine lets a
        // later SetBGMLoop stop the round that is actually running.
        if (bgmISLOOP)
        {
            // The next round seeks back to the start of the range at once, so the music never plays past its end.
            loopRoutine = StartRoutine(SetRangeBGMMusic(isLoop, loopStart, loopEnd));
        }
        else
        {
            source.Stop();
            source.Clip = null;
        }
    }

    // ---- volumes ----

    public void Mute(bool isMute)
    {
        if (isMute)
        {
            // Levels are remembered only when not yet muted; a second Mute(true) would otherwise
            // replace them with zeros.
            if (!IsMute()) levelsBeforeMute = (musicVolume, sfxVolume, voiceVolume);
            ChangeBGMusicVolume(0);
            ChangeSFXVolume(0);
            ChangeVoiceVolume(0);
            return;
        }
        // Without remembered levels the current ones are applied again, so Mute(false) with no
        // earlier mute changes nothing.
        var (music, sfx, voice) = levelsBeforeMute ?? (musicVolume, sfxVolume, voiceVolume);
        levelsBeforeMute = null;
        ChangeBGMusicVolume(music);
        ChangeSFXVolume(sfx);
        ChangeVoiceVolume(voice);
    }

    /// <summary>
    /// Switching on sets the fixed default of 0.3, not the level the player had before.
    /// </summary>
    public void MusicOn(bool isOn) => ChangeBGMusicVolume(isOn ? 0.3f : 0f);

    public void EffectOn(bool isOn) => ChangeSFXVolume(isOn ? 0.5f : 0f);

    /// <summary>
    /// Gives all three groups the same level, so their former balance is lost.
    /// </summary>
    public void ChangeMasterVolume(float volume)
    {
        ChangeBGMusicVolume(volume);
        ChangeSFXVolume(volume);
        ChangeVoiceVolume(volume);
    }

    public void ChangeBGMusicVolume(float volume)
    {
        musicVolume = volume;
        // A fade in progress would overwrite the level on its next step; it reads the stored value each step.
        if (bgmSource != null && fadeRoutine == null) bgmSource.Volume = musicVolume;
    }

    /// <summary>
    /// Reaches sounds that are already playing too, including those started with a volume of their
    /// own.
    /// </summary>
    public void ChangeSFXVolume(float volume)
    {
        sfxVolume = volume;
        foreach (var s in audioSourcesSFX) if (s != null) s.Volume = sfxVolume;
    }

    public void ChangeVoiceVolume(float volume)
    {
        voiceVolume = volume;
        foreach (var s in audioSourcesVoices) if (s != null) s.Volume = voiceVolume;
    }

    /// <summary>
    /// True only when all three levels are exactly zero; music switched off alone does not count as
    /// muted.
    /// </summary>
    public bool IsMute() => musicVolume == 0f && voiceVolume == 0f && sfxVolume == 0f;

    // ---- effects and voices ----

    public void SetAudioSourceSFXMax(int max) => maxSfxSources = max;

    /// <summary>
    /// Lowering the limit removes no existing sources; it only stops the pool from growing further.
    /// </summary>
    public void SetAudioSourceVoiceMax(int max) => maxVoiceSources = max;

    public void PlaySFX(string name, string folder, float volume)
    {
        var clip = LoadClip(AudioKind.SFX, name, folder);
        if (clip == null)
        {
            Log.Info("Not found");
            return;
        }
        var source = GetAudioSourceSFX();
        // A positive volume is used as it is, not scaled by the stored level: 0.8 plays at 0.8,
        // while 0 falls back to sfxVolume.
        source.Volume = volume > 0 ? volume : sfxVolume;
        source.PlayOneShot(clip);
    }

    public void PlaySFX(AudioClip? clip, string folder = "")
    {
        if (clip == null)
        {
            Log.Info("Not found");
            return;
        }
        var source = GetAudioSourceSFX();
        source.Volume = sfxVolume;
        source.PlayOneShot(clip);
    }

    public void PlayVoiceClip(string name)
    {
        var clip = LoadClip(AudioKind.Voice, name, "");
        if (clip == null)
        {
            Log.Info("Not found");
            return;
        }
        var source = GetAudioSourceVoice();
        // The level is set before each play because a reused source keeps the volume of its last
        // sound.
        source.Volume = voiceVolume;
        source.PlayOneShot(clip);
    }

    public AudioSource GetAudioSourceSFX() => FromPool(audioSourcesSFX, maxSfxSources, sfxVolume);

    public AudioSource GetAudioSourceVoice() => FromPool(audioSourcesVoices, maxVoiceSources, voiceVolume);

    /// <summary>
    /// Returns an idle source, else a new one while below the limit, else a busy one it has
    /// stopped. Play on the result before asking again, or the same idle source is handed out
    /// twice.
    /// </summary>
    AudioSource FromPool(List<AudioSource> pool, int max, float startVolume)
    {
        pool.RemoveAll(static s => s == null);
        foreach (var s in pool)
            if (!s.IsPlaying) return s;
        // The second test lets an empty pool grow by one even with a limit of 0, so callers get a
        // source in every case.
        if (pool.Count >= max && pool.Count > 0)
        {
            // Oldest means first in the list, not longest playing; the list is not reordered on
            // reuse.
            var oldest = pool[0];
            oldest.Stop();
            return oldest;
        }
        var added = AddComponent<AudioSource>();
        added.Volume = startVolume;
        pool.Add(added);
        return added;
    }

    // ---- clips ----

    public static string GetFolder(AudioKind kind) => kind switch
    {
        AudioKind.SFX => AudioSettingKeys.SfxFolder,
        AudioKind.Voice => AudioSettingKeys.VoiceFolder,
        AudioKind.Background => AudioSettingKeys.BackgroundFolder,
        _ => "",
    };

    public AudioClip? LoadClip(AudioKind kind, string name, string folder)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // Only an empty folder is replaced by the default of the kind. Any other is joined to the
        // name unchanged, so it must bring its own trailing slash.
        if (folder == "") folder = GetFolder(kind);
        return Assets.Load<AudioClip>(folder + name);
    }
}
