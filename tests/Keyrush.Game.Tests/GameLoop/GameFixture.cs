using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Storage;
using Keyrush.Game.Boot;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Gameplay.Display;
using Keyrush.Game.Menus;
using Keyrush.Game.State;

namespace Keyrush.Game.Tests.GameLoop;

/// <summary>A headless "Game" scene on the shipped content, with helpers to wait for the song's audio.</summary>
public sealed class GameFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public GameController Gc { get; set; } = null!;

    public static bool HasContent => File.Exists(Path.Combine(Assets.FindContentRoot(), "SongData.json"));
    public const string SkipReason = "content/ is absent: run scripts/content.sh";

    public GameFixture()
    {
        Host = new HeadlessHost();
        GameBoot.RegisterAll();
        GameScene.Register();
    }

    /// <summary>
    /// Builds the "Game" scene for a song and waits until its audio is ready (the count-down has begun).
    /// A stage's start animations (the story dialogue) are skipped as with the skip button, unless
    /// <paramref name="playStartAnimations"/>: then they run and the count-down follows them.
    /// </summary>
    public GameController Load(string songId, int difficulty = 1, bool autoplay = true, Action? beforeLoad = null, bool silentAudio = false,
        bool playStartAnimations = false)
    {
        if (silentAudio) StorageFolder.Current = new StorageFolder(SilentAudio.Folder(songId));
        var first = GameLaunch.Configure(songId, difficulty, autoplay);
        beforeLoad?.Invoke();
        Host.LoadScene(first);
        Gc = GameController.THIS!;
        Assert.NotNull(Gc);
        WaitForAudio();
        if (!playStartAnimations && !Gc.isAnimationDone) Gc.SkipAnimation();
        return Gc;
    }

    /// <summary>Decoding runs on worker threads: frames are stepped (with short real-time pauses) until it is done.</summary>
    public void WaitForAudio()
    {
        var mc = Gc.musicController!;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!mc.CanStartGame())
        {
            Assert.True(DateTime.UtcNow < deadline, "song audio did not load");
            Thread.Sleep(2);
            Host.Step();
        }
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, maxSeconds);

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Silent stand-ins of the song tracks, as downloaded copies in a storage folder: tiny WAV files of the
/// real tracks' lengths (taken from the MP3 sizes at their constant bit rates), so a whole-song run does
/// not spend its time decoding MP3.
/// </summary>
public static class SilentAudio
{
    static readonly string root = Path.Combine(Path.GetTempPath(), "keyrush-silent-" + Environment.ProcessId);
    const int Rate = 4000;

    public static string Folder(string songId)
    {
        string dir = Path.Combine(root, songId);
        if (Directory.Exists(dir)) return dir;
        var music = Path.Combine(dir, "MusicData");
        Directory.CreateDirectory(music);
        foreach (var mp3 in Directory.GetFiles(Path.Combine(Assets.FindContentRoot(), "MusicData"), songId + "*.mp3"))
        {
            string name = Path.GetFileName(mp3);
            int kbps = name.EndsWith("_Voices.mp3", StringComparison.Ordinal) ? 64 : 96;
            double seconds = new FileInfo(mp3).Length * 8.0 / (kbps * 1000.0);
            WriteWav(Path.Combine(music, name), (int)(seconds * Rate));
        }
        return dir;
    }

    static void WriteWav(string path, int samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        int data = samples * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        w.Write(new byte[data]);
    }
}
