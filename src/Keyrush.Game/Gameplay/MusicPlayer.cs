using System.Collections;
using Keyrush.Engine.Audio;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Routines;
using Keyrush.Engine.Storage;
using Keyrush.Game.Gameplay.Songs;

namespace Keyrush.Game.Gameplay;

/// <summary>
/// Plays the current song as two locked tracks: the instrumental (also the song clock) and, for songs
/// with vocals, the voices. Each track's file is "MusicData/&lt;track&gt;.mp3" in the storage folder when
/// it was downloaded, else in the package. Completion is reported once when every track the song needs
/// has loaded; a track that cannot be found, read or decoded (or decodes to nothing) is reported once
/// through <see cref="onLoadMusicError"/>.
/// </summary>
public class MusicPlayer : Component
{
    public AudioSource? instSource;
    public AudioSource? voicesSource;

    public event Action? onLoadMusicCompleted;
    public event Action? onLoadMusicError;

    public Song? song;
    public bool completedFired;
    bool errorFired;
    // Rises with every load, so a track of an earlier load that finishes late is ignored.
    int loadGeneration;

    protected override void Awake()
    {
        instSource = MakeSource("InstSource");
        voicesSource = MakeSource("VoicesSource");
        Log.Info("Init audio source");
    }

    AudioSource MakeSource(string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, false);
        return child.AddComponent<AudioSource>();
    }

    bool HasVocal => song != null && song.hasVocal;

    public void LoadSongAudio(Song newSong)
    {
        song = newSong;
        completedFired = false;
        errorFired = false;
        loadGeneration++;
        StopAllRoutines();
        if (instSource != null) { instSource.Stop(); instSource.Clip = null; }
        if (voicesSource != null) { voicesSource.Stop(); voicesSource.Clip = null; }
        if (instSource != null) StartRoutine(LoadTrack(instSource, newSong.getInstFileName(), loadGeneration));
        if (newSong.hasVocal && voicesSource != null) StartRoutine(LoadTrack(voicesSource, newSong.getVoicesFileName(), loadGeneration));
    }

    /// <summary>The file of a track: the downloaded copy in the storage folder, else the packaged one; null when neither exists.</summary>
    public static string? FindTrackFile(string trackName)
    {
        string path = "MusicData/" + trackName + ".mp3";
        var storage = StorageFolder.Current;
        if (storage != null && StorageFolder.IsSafeName(path))
        {
            try
            {
                if (storage.Exists(path)) return storage.ResolvePath(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning("Cannot look for " + path + " in the storage folder: " + e.Message);
            }
        }
        return Assets.ResolveFile(path, [""]);
    }

    IEnumerator LoadTrack(AudioSource source, string trackName, int generation)
    {
        string path = "/MusicData/" + trackName + ".mp3";
        string? file = FindTrackFile(trackName);
        Log.Info("load from directory :: path :: " + (file == null ? "(missing) " + path : "file://" + file));
        if (file == null)
        {
            ReportError("file not found: " + path);
            yield break;
        }
        var clip = AudioClip.LoadFromFileAsync(file);
        if (clip.LoadState == AudioLoadState.Failed)
        {
            ReportError(clip.Error ?? "load failed");
            yield break;
        }
        yield return new WaitUntil(() => clip.IsDone);
        if (generation != loadGeneration) yield break;
        if (!clip.IsLoaded || clip.Samples <= 0)
        {
            ReportError(clip.Error ?? "the audio has no samples");
            yield break;
        }
        if (source == null) yield break;
        source.Clip = clip;
        OnTrackLoaded();
    }

    void ReportError(string why)
    {
        Log.Error("Song audio load failed (" + (song == null ? "" : song.id) + "): " + why);
        if (errorFired) return;
        errorFired = true;
        onLoadMusicError?.Invoke();
    }

    internal void OnTrackLoaded()
    {
        bool hasInst = instSource != null && instSource.Clip != null;
        bool hasVoices = voicesSource != null && voicesSource.Clip != null;
        Log.Info("Load song complete " + (hasInst ? " audio 1 " : " ") + (hasVoices ? " audio 2" : ""));
        if (song == null || errorFired) return;
        if (hasInst && !song.hasVocal)
        {
            completedFired = true;
            onLoadMusicCompleted?.Invoke();
            return;
        }
        if (song.hasVocal && hasInst && hasVoices && !completedFired)
        {
            completedFired = true;
            onLoadMusicCompleted?.Invoke();
        }
    }

    public void Play()
    {
        if (instSource == null) return;
        instSource.Play();
        if (HasVocal && voicesSource != null) voicesSource.Play();
    }

    public void Pause()
    {
        if (instSource != null) instSource.Pause();
        if (HasVocal && voicesSource != null) voicesSource.Pause();
    }

    public float GetTime() => instSource != null ? instSource.Time : 0f;

    public float GetLength() => instSource != null && instSource.Clip != null ? instSource.Clip.Length : 0f;

    /// <summary>True when the instrumental has played to its natural end (stopped by itself at the clip's end).</summary>
    public bool HasFinished()
    {
        if (instSource == null || instSource.Clip == null || instSource.IsPlaying) return false;
        float length = instSource.Clip.Length;
        return length > 0 && instSource.Time >= length - 0.001f;
    }

    public void ChangeTime(float time)
    {
        if (instSource != null) instSource.Time = time;
        if (HasVocal && voicesSource != null) voicesSource.Time = time;
    }

    public void ChangePlaybackSpeed(float speed)
    {
        if (instSource != null) instSource.Pitch = speed;
        if (voicesSource != null) voicesSource.Pitch = speed;
    }

    public void SetVolume(bool isVoices, float volume)
    {
        var s = isVoices ? voicesSource : instSource;
        if (s != null) s.Volume = volume;
    }

    public void Dispose()
    {
        if (instSource == null) return;
        StopAllRoutines();
        loadGeneration++;
        foreach (var s in new[] { instSource, voicesSource })
        {
            if (s == null || s.Clip == null) continue;
            var clip = s.Clip;
            s.Stop();
            s.Clip = null;
            clip.Unload();
        }
    }
}
