/*
 * Checks when a requested screenshot is taken and written, and what happens when it cannot be. A
 * fake screen reader stamps the frame number into a pixel, so a saved file reveals the frame it
 * came from. Both tests create the host first and then set the static storage folder and reader.
 * Requests wait in ScreenCapture until a host step reaches the end of its frame, and Pending must
 * be back at zero afterwards.
 */
using System.Collections;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Imaging;
using Keyrush.Engine.Routines;
using Keyrush.Engine.Storage;
using Keyrush.Engine.Tests.Core;
using Keyrush.Engine.Tests.Storage;

namespace Keyrush.Engine.Tests.Imaging;

public class ScreenCaptureTests
{
    /// <summary>A screen whose top-left pixel tells which frame it shows.</summary>
    sealed class FrameScreen : IScreenReader
    {
        public int Reads;
        public Image? ReadScreen()
        {
            Reads++;
            var img = new Image(4, 3);
            // The cast wraps at 256, so the test casts its expected frame number in the same way.
            img.SetPixel(0, 0, (byte)Time.FrameCount, 20, 30, 255);
            return img;
        }
    }

    [Fact]
    public void Capture_is_written_at_the_end_of_the_frame_and_seen_after_the_next_one()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost();
        StorageFolder.Current = new StorageFolder(dir.Path);
        var screen = new FrameScreen();
        ScreenCapture.Reader = screen;
        var probe = new SceneObject("Share").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator Share()
        {
            ScreenCapture.CaptureScreenshot("Keyrush.png");
            log.Add("asked " + File.Exists(dir.File("Keyrush.png")));
            yield return WaitEndOfFrame.Instance;   // this frame's end: the capture follows the wait
            yield return WaitEndOfFrame.Instance;   // the next frame's end
            log.Add("after " + File.Exists(dir.File("Keyrush.png")));
        }
        host.Step();
        // The request is made during the update of the next step, so the expected frame is one
        // past the current count.
        int askedIn = Time.FrameCount + 1;
        // The handler removes itself before it starts the routine; otherwise each of the three
        // steps below would start another one.
        probe.OnUpdate = p => { if (p.OnUpdate != null) { p.OnUpdate = null; p.StartRoutine(Share()); } };
        host.Step(3);
        Assert.Equal(new[] { "asked False", "after True" }, log);
        var shot = Image.Load(dir.File("Keyrush.png"));
        Assert.Equal((4, 3), (shot.Width, shot.Height));
        Assert.Equal(((byte)askedIn, (byte)20, (byte)30, (byte)255), shot.GetPixel(0, 0)); // the frame it was asked in
        // Three frames passed but only one held a request, so the screen must not be read in the
        // others.
        Assert.Equal(1, screen.Reads);
        Assert.Equal(0, ScreenCapture.Pending);

        // a second capture overwrites the file
        ScreenCapture.CaptureScreenshot("Keyrush.png");
        ScreenCapture.CaptureScreenshot("copy.png");
        host.Step();
        Assert.Equal(2, screen.Reads); // one read serves every capture of a frame
        Assert.Equal(Image.Load(dir.File("copy.png")).GetPixel(0, 0), Image.Load(dir.File("Keyrush.png")).GetPixel(0, 0));
        Assert.NotEqual((byte)askedIn, Image.Load(dir.File("Keyrush.png")).GetPixel(0, 0).R);
    }

    /// <summary>
    /// Each row breaks one condition: a name that climbs out of the folder, a missing reader, or a
    /// missing folder. The last column is a part of the message that must be logged.
    /// </summary>
    [Theory]
    [InlineData("../out.png", true, true, "refused")]
    [InlineData("shot.png", false, true, "could not be read")]
    [InlineData("shot.png", true, false, "no storage folder")]
    public void Failures_are_logged_and_the_game_goes_on(string name, bool withReader, bool withFolder, string logged)
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost();
        if (withFolder) StorageFolder.Current = new StorageFolder(dir.Path);
        if (withReader) ScreenCapture.Reader = new FrameScreen();
        ScreenCapture.CaptureScreenshot(name);
        host.Step(2);
        Assert.True(host.LogSink.Contains(logged), string.Join("\n", host.LogSink.Entries.Select(e => e.Message)));
        Assert.Empty(dir.Names());
        // The refused name would have landed in the parent of the temp folder, so that place is
        // checked as well as the folder itself.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(dir.Path)!, "out.png")));
        // A failed request is dropped, not kept for another try on a later frame.
        Assert.Equal(0, ScreenCapture.Pending);
    }
}
