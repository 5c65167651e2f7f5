using Keyrush.Engine.Audio.Decoding;

namespace Keyrush.Engine.Audio;

/// <summary>Where a clip's loading stands.</summary>
public enum AudioLoadState
{
    Loading,
    Loaded,
    Failed,
}

/// <summary>
/// Decoded audio held as interleaved stereo float PCM at the mixer's rate (<see cref="SampleRate"/>).
/// Files at other rates are resampled on load, mono is duplicated to both channels. Loading from a
/// file or from bytes runs off the main thread; the clip turns Loaded or Failed on the main thread.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The mixer's rate: every clip is held at it.</summary>
    public const int SampleRate = 44100;
    /// <summary>Clips are always stereo.</summary>
    public const int ChannelCount = 2;

    float[] data = [];
    Action<AudioClip>? completed;

    public string Name { get; set; }
    public AudioLoadState LoadState { get; private set; }
    /// <summary>Why loading failed; null otherwise.</summary>
    public string? Error { get; private set; }
    /// <summary>True once loading has ended, loaded or failed.</summary>
    public bool IsDone => LoadState != AudioLoadState.Loading;
    public bool IsLoaded => LoadState == AudioLoadState.Loaded;
    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; private set; }
    public int Channels => ChannelCount;
    public int Frequency => SampleRate;
    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)SampleRate;
    /// <summary>Length in seconds at double precision.</summary>
    public double LengthSeconds => Samples / (double)SampleRate;

    /// <summary>Interleaved stereo PCM; empty unless loaded.</summary>
    internal float[] Data => data;

    AudioClip(string name, AudioLoadState state)
    {
        Name = name;
        LoadState = state;
    }

    /// <summary>
    /// Runs once when loading ends (loaded or failed), on the main thread. A handler added to a clip
    /// that has already ended runs at once.
    /// </summary>
    public event Action<AudioClip> Completed
    {
        add { if (IsDone) value(this); else completed += value; }
        remove { completed -= value; }
    }

    /// <summary>Makes a loaded clip from interleaved stereo samples at <see cref="SampleRate"/>.</summary>
    public static AudioClip Create(string name, float[] interleavedStereo)
    {
        var clip = new AudioClip(name, AudioLoadState.Loading);
        clip.Finish(interleavedStereo, null);
        return clip;
    }

    /// <summary>Makes a loaded clip from samples of any rate with one or two channels.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int sampleRate)
    {
        var clip = new AudioClip(name, AudioLoadState.Loading);
        try { clip.Finish(Resampler.ToStereo(new DecodedAudio(interleaved, channels, sampleRate), SampleRate), null); }
        catch (InvalidDataException e) { clip.Finish(null, e.Message); }
        return clip;
    }

    /// <summary>Decodes a WAV or MP3 file now, on the calling thread. The clip is Loaded or Failed on return.</summary>
    public static AudioClip LoadFromFile(string path)
    {
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(path), AudioLoadState.Loading);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            clip.Finish(null, ReadError(path, e));
            return clip;
        }
        var (pcm, error) = DecodeSafe(bytes);
        clip.Finish(pcm, error);
        return clip;
    }

    /// <summary>Decodes WAV or MP3 bytes now, on the calling thread.</summary>
    public static AudioClip LoadFromBytes(byte[] bytes, string name)
    {
        var clip = new AudioClip(name, AudioLoadState.Loading);
        var (pcm, error) = DecodeSafe(bytes);
        clip.Finish(pcm, error);
        return clip;
    }

    /// <summary>
    /// Starts decoding a file on a worker thread and returns a Loading clip; a missing file fails at once.
    /// The clip turns Loaded or Failed on the main thread, and <see cref="Completed"/> runs there.
    /// </summary>
    public static AudioClip LoadFromFileAsync(string path)
    {
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(path), AudioLoadState.Loading);
        if (!File.Exists(path))
        {
            clip.Finish(null, "file not found: " + path);
            return clip;
        }
        Task.Run(() =>
        {
            float[]? pcm = null;
            string? error;
            try { (pcm, error) = DecodeSafe(File.ReadAllBytes(path)); }
            catch (Exception e) { error = ReadError(path, e); }
            AudioThreading.PostToMain(() => clip.Finish(pcm, error));
        });
        return clip;
    }

    /// <summary>Starts decoding bytes on a worker thread; see <see cref="LoadFromFileAsync"/>.</summary>
    public static AudioClip LoadFromBytesAsync(byte[] bytes, string name)
    {
        var clip = new AudioClip(name, AudioLoadState.Loading);
        if (bytes is null || bytes.Length == 0)
        {
            clip.Finish(null, "the audio data is empty");
            return clip;
        }
        Task.Run(() =>
        {
            var (pcm, error) = DecodeSafe(bytes);
            AudioThreading.PostToMain(() => clip.Finish(pcm, error));
        });
        return clip;
    }

    /// <summary>Drops the sample data; the clip then has length 0. Voices already sounding finish on their own copy.</summary>
    public void Unload()
    {
        data = [];
        Samples = 0;
    }

    public override string ToString() => $"{Name} ({LoadState}, {Length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s)";

    static string ReadError(string path, Exception e) =>
        e is FileNotFoundException or DirectoryNotFoundException ? "file not found: " + path : "cannot read " + path + ": " + e.Message;

    static (float[]? pcm, string? error) DecodeSafe(byte[] bytes)
    {
        try { return (AudioDecoder.DecodeToStereo(bytes, SampleRate), null); }
        catch (Exception e)
        {
            // Bad files surface in many shapes from the decoder; all of them mean "undecodable".
            return (null, "cannot decode audio: " + e.Message);
        }
    }

    void Finish(float[]? pcm, string? error)
    {
        if (error is null && (pcm is null || pcm.Length < ChannelCount)) error = "the audio has no samples";
        if (error is null)
        {
            data = pcm!;
            Samples = pcm!.Length / ChannelCount;
            LoadState = AudioLoadState.Loaded;
        }
        else
        {
            Error = error;
            LoadState = AudioLoadState.Failed;
        }
        var handlers = completed;
        completed = null;
        if (handlers is null) return;
        foreach (Action<AudioClip> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { AudioThreading.LogError("audio clip completion handler failed: " + e); }
        }
    }
}
