/*
 * Runs one session from launch options to a process exit code. Run sets up logging and storage,
 * opens the window, attaches input, audio and rendering to a World, then loads the first scene and
 * hands control to Loop. Loop draws frames until the window closes, Ctrl+C arrives or the
 * requested frame count is reached, and its result becomes the exit code. The order matters at
 * both ends: graphics objects need the open window, so they are created after it and released
 * before it closes.
 */
using System.Globalization;
using Keyrush.Engine.Audio;
using Keyrush.Engine.Core;
using Keyrush.Engine.Imaging;
using Keyrush.Game;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Storage;
using Raylib_cs;

namespace Keyrush.Desktop;

/// <summary>
/// The desktop program: opens the window, wires the engine to Raylib (input, rendering, audio), runs the
/// frame loop on a stopwatch clock and shuts everything down in order when the window closes.
/// </summary>
public static class DesktopHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int TargetFps = 60;

    /// <summary>
    /// Returns 0 for a normal end and 1 when the window, the loop or a requested screenshot fails.
    /// An early return or exception inside the try still passes through the finally block, so
    /// teardown has to cope with a partly built session.
    /// </summary>
    public static int Run(LaunchOptions options)
    {
        var dataDir = DataFolder.Resolve(options.DataDir);
        Log.AddSink(new ConsoleLogSink());
        var fileLog = FileLogSink.Open(dataDir, out var logError);
        if (fileLog != null) Log.AddSink(fileLog);
        else Log.Warning("No log file in " + dataDir + ": " + logError);

        Log.Info("Keyrush starting; data folder " + dataDir);
        int exitCode = 0;
        // Together with the nullable world and renderer, this tells teardown how far startup got;
        // CloseWindow must run only after a successful InitWindow.
        bool windowOpen = false;
        World? world = null;
        RaylibRenderer? renderer = null;
        try
        {
            var folder = new StorageFolder(dataDir);
            StorageFolder.Current = folder;
            Settings.Install(new SettingsStore(folder));

            Raylib.SetTraceLogLevel(TraceLogLevel.Error); // the host logs what matters itself
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, "Keyrush");
            if (!Raylib.IsWindowReady())
            {
                Log.Error("The window could not be opened (is a display available?)");
                return 1;
            }
            windowOpen = true;
            // Without this, Raylib's default exit key would make WindowShouldClose true on Escape
            // and end the loop.
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
            Raylib.SetTargetFPS(TargetFps);

            world = new World(new StopwatchClock());
            Input.Source = new RaylibInput();
            world.AddSystem(FramePhase.Input, new InputSystem());
            InstallAudio(world);
            renderer = new RaylibRenderer();
            TextMeasure.Current = renderer.Fonts;
            // Gives Screen the real window size before the scene is loaded; Loop repeats it only
            // from the first frame on.
            SyncScreen();
            RenderSystem.Ensure(world).Renderer = renderer;
            ScreenCapture.Reader = new RaylibScreenReader();

            Ads.DesktopAds.Install(world, StorageFolder.Current);
            GameBoot.RegisterAll();
            if (options.SongId != null)
            {
                // The match is exact and case-sensitive: "easy" gives 0, "hard" gives 2, and
                // anything else, including null or "Hard", gives 1.
                int difficulty = options.Difficulty switch { "easy" => 0, "hard" => 2, _ => 1 };
                Keyrush.Game.GameLaunch.Configure(options.SongId, difficulty, options.Autoplay);
            }
            Demo.DemoScene.Register();
            Scenes.Load(options.Demo ? Demo.DemoScene.Name : GameBoot.FirstScene);

            exitCode = Loop(world, options);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "desktop host");
            exitCode = 1;
        }
        finally
        {
            // Quit, audio and renderer teardown each catch their own exception, so one failure
            // neither skips the later steps nor replaces the exit code.
            try { world?.Quit(); } catch (Exception ex) { Log.Exception(ex, "quit"); }
            try { AudioEngine.Reset(); } catch (Exception ex) { Log.Exception(ex, "closing audio"); }
            if (!Settings.Save()) Log.Error("Settings could not be saved");
            // Textures belong to the window's graphics context, so they must be freed before
            // CloseWindow destroys it.
            try { renderer?.Dispose(); } catch (Exception ex) { Log.Exception(ex, "freeing textures"); }
            if (windowOpen) Raylib.CloseWindow();
            Log.Info("Keyrush stopped (exit code " + exitCode.ToString(CultureInfo.InvariantCulture) + ")");
            if (fileLog != null)
            {
                // Detached before disposal so that no later log line is sent to a closed file.
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
        return exitCode;
    }

    /// <summary>The Raylib stream when a device works, else the silent output paced by the frame clock.</summary>
    static void InstallAudio(World world)
    {
        // Stays null both when no device is offered and when opening throws, so either case ends
        // in silent output instead of stopping startup.
        IAudioOutput? output = null;
        try { output = RaylibAudioOutput.TryOpen(); }
        catch (Exception ex) { Log.Exception(ex, "opening the audio device"); }
        if (output != null) AudioEngine.Install(world, output);
        else AudioEngine.InstallSilent(world);
    }

    static int Loop(World world, LaunchOptions options)
    {
        bool stopRequested = false;
        // Cancelling the event keeps Ctrl+C from killing the process; the flag is read at the top
        // of the next pass, letting Run's teardown execute.
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stopRequested = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            bool minimised = false;
            int frame = 0;
            while (!stopRequested)
            {
                if (Raylib.WindowShouldClose())
                {
                    Log.Info("Window closed");
                    break;
                }
                bool nowMinimised = Raylib.IsWindowMinimized();
                // Posts only on a change, so a window minimised for 100 frames sends one pause
                // and, once restored, one resume.
                if (nowMinimised != minimised)
                {
                    minimised = nowMinimised;
                    world.PostApplicationPause(minimised);
                }

                SyncScreen();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                world.Frame();
                frame++;
                // With Frames at 3, the third pass raises frame to 3 and is the last. Zero or a
                // negative count still draws one frame, and null never ends the loop here.
                bool last = options.Frames is int n && frame >= n;
                // Must come before EndDrawing, which swaps the buffers; the failure path also
                // calls EndDrawing to close the frame it began.
                if (last && options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath))
                {
                    Raylib.EndDrawing();
                    return 1;
                }
                Raylib.EndDrawing();
                if (last) return 0;
            }
            // Stopped by the player or Ctrl+C: a run that was asked for a screenshot did not make it.
            if (options.Frames is int asked && options.ScreenshotPath != null)
            {
                Log.Error("Stopped after " + frame.ToString(CultureInfo.InvariantCulture) + " of " + asked.ToString(CultureInfo.InvariantCulture) + " frames; no screenshot was saved");
                return 1;
            }
            return 0;
        }
        finally
        {
            // CancelKeyPress is static and would otherwise keep this handler after the loop has
            // ended.
            Console.CancelKeyPress -= onCancel;
        }
    }

    /// <summary>The window's size as the game sees it (the whole window is safe on a desktop).</summary>
    static void SyncScreen()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        // A reported scale of zero or less falls back to 1.
        Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), dpi.X > 0 ? dpi.X : 1f);
    }

    /// <summary>Reads the frame just drawn (before it is shown) and writes it as PNG.</summary>
    static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Screenshot folder could not be made for " + full + ": " + e.Message);
            return false;
        }
        // Raylib queues draw calls, so the batch is flushed first; otherwise the last shapes of
        // the frame could be absent from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                Log.Warning("Screenshot " + full + " is written as PNG whatever its extension");
            bool ok = ScreenshotWriter.WritePng(image, full);
            if (ok) Log.Info("Screenshot saved: " + full);
            else Log.Error("Screenshot could not be saved: " + full);
            return ok;
        }
        finally
        {
            // The image holds unmanaged memory that the garbage collector does not reclaim, so it
            // is released even if writing throws.
            Raylib.UnloadImage(image);
        }
    }
}
