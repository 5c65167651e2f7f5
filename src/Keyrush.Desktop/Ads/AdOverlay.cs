using System.Globalization;
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;
using Raylib_cs;

namespace Keyrush.Desktop.Ads;

/// <summary>How a simulated full-screen ad ended on screen.</summary>
public enum AdScreenEnd { Watched, Skipped }

/// <summary>
/// The simulated networks' own screen: a full-screen "Advertisement" with a count-down, then a close
/// button; rewarded kinds can be skipped during the count-down (which earns nothing). A banner is a
/// strip at the bottom. Main thread only; drawn after the game in the render phase.
/// </summary>
public sealed class AdOverlay : IFrameSystem
{
    sealed record Session(string Title, bool Rewarded, float Countdown, double OpenedAt, Action<AdScreenEnd> OnEnd);

    readonly Func<double> now;
    Session? current;

    public AdOverlay(Func<double>? clock = null) => now = clock ?? (() => Time.RealtimeSinceStartup);

    public bool IsUp => current != null;
    public bool BannerVisible { get; set; }
    public string? Title => current?.Title;
    public bool CanClose => current != null && SecondsLeft <= 0;
    public bool CanSkip => current != null && current.Rewarded && SecondsLeft > 0;

    public float SecondsLeft => current == null ? 0 : (float)Math.Max(0, current.Countdown - (now() - current.OpenedAt));

    public void Open(string title, bool rewarded, float countdownSeconds, Action<AdScreenEnd> onEnd)
    {
        if (current != null) throw new InvalidOperationException("an ad is already on screen");
        current = new Session(title, rewarded, countdownSeconds, now(), onEnd);
    }

    /// <summary>A click at a window position while the ad is up: close or skip when on those buttons.</summary>
    public void Click(Vector2 pos, int width, int height)
    {
        if (current == null) return;
        if (CanClose && Contains(CloseButton(width, height), pos)) End(AdScreenEnd.Watched);
        else if (CanSkip && Contains(SkipButton(width, height), pos)) End(AdScreenEnd.Skipped);
    }

    void End(AdScreenEnd how)
    {
        var s = current!;
        current = null;
        try { s.OnEnd(how); }
        catch (Exception e) { Log.Exception(e, "ad screen end"); }
    }

    public static Rectangle CloseButton(int w, int h) => new(w * 0.5f - 90, h * 0.72f, 180, 56);
    public static Rectangle SkipButton(int w, int h) => new(w * 0.5f - 110, h * 0.72f, 220, 56);
    public static float BannerHeight(int w) => MathF.Round(w * 50f / 320f);

    static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    public void Run(World world)
    {
        if (!Raylib.IsWindowReady()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (current == null)
        {
            if (BannerVisible) DrawBanner(w, h);
            return;
        }
        Raylib.DrawRectangle(0, 0, w, h, new Color(14, 16, 28, 255));
        Raylib.DrawRectangleGradientV(0, (int)(h * 0.18f), w, (int)(h * 0.36f), new Color(70, 40, 140, 255), new Color(20, 120, 160, 255));
        Centered("Advertisement", h * 0.08f, 40, Color.White);
        Centered(current.Title, h * 0.58f, 24, new Color(200, 210, 230, 255));
        Centered("Keyrush sample ad", h * 0.33f, 30, new Color(255, 240, 200, 255));
        float left = SecondsLeft;
        if (left > 0)
        {
            Centered(((int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture), h * 0.63f, 44, Color.White);
            float frac = current.Countdown <= 0 ? 1 : 1 - left / current.Countdown;
            Raylib.DrawRectangle((int)(w * 0.15f), (int)(h * 0.69f), (int)(w * 0.7f), 8, new Color(60, 64, 80, 255));
            Raylib.DrawRectangle((int)(w * 0.15f), (int)(h * 0.69f), (int)(w * 0.7f * frac), 8, new Color(120, 220, 255, 255));
            if (current.Rewarded) Button(SkipButton(w, h), "Skip (no reward)", new Color(90, 90, 110, 255));
        }
        else
        {
            Button(CloseButton(w, h), "Close", new Color(40, 170, 110, 255));
        }
    }

    static void DrawBanner(int w, int h)
    {
        int bh = (int)BannerHeight(w);
        Raylib.DrawRectangle(0, h - bh, w, bh, new Color(230, 230, 236, 255));
        Raylib.DrawRectangleLines(0, h - bh, w, bh, new Color(120, 120, 130, 255));
        int tw = Raylib.MeasureText("Advertisement", 20);
        Raylib.DrawText("Advertisement", (w - tw) / 2, h - bh / 2 - 10, 20, new Color(50, 50, 60, 255));
    }

    static void Centered(string text, float y, int size, Color colour)
    {
        int w = Raylib.GetScreenWidth();
        int tw = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (w - tw) / 2, (int)y, size, colour);
    }

    static void Button(Rectangle r, string text, Color colour)
    {
        Raylib.DrawRectangleRounded(r, 0.3f, 6, colour);
        int tw = Raylib.MeasureText(text, 22);
        Raylib.DrawText(text, (int)(r.X + (r.Width - tw) / 2), (int)(r.Y + (r.Height - 22) / 2), 22, Color.White);
    }
}

/// <summary>
/// Sits in front of the program's input source: while an ad is on screen the game sees no touches,
/// keys or text, and clicks go to the ad. A touch or key still held when the ad closes stays hidden
/// until it is released.
/// </summary>
public sealed class AdInputGate(IInputSource inner, AdOverlay overlay, Func<(int w, int h)> screenSize) : IInputSource
{
    readonly HashSet<Key> hiddenKeys = new();
    bool hideTouches;

    public IInputSource Inner => inner;

    public void Poll(InputFrame frame)
    {
        inner.Poll(frame);
        if (overlay.IsUp)
        {
            var (w, h) = screenSize();
            foreach (var t in frame.Touches)
                if (t.Phase == TouchPhase.Began) overlay.Click(t.Position, w, h);
            hideTouches = true;
            hiddenKeys.Clear();
            foreach (var k in frame.Held) hiddenKeys.Add(k);
            frame.Touches.Clear();
            frame.Held.Clear();
            frame.Tapped.Clear();
            frame.Typed.Clear();
            frame.ScrollDelta = 0;
            return;
        }
        if (hideTouches)
        {
            if (frame.Touches.All(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled)) hideTouches = false;
            frame.Touches.Clear();
        }
        if (hiddenKeys.Count > 0)
        {
            hiddenKeys.RemoveWhere(k => !frame.Held.Contains(k));
            foreach (var k in hiddenKeys) frame.Held.Remove(k);
        }
    }
}
