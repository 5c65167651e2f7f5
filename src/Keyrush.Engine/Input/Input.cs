using System.Numerics;
using System.Text;
using Keyrush.Engine.Core;

namespace Keyrush.Engine.Inputs;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch this frame. Positions are window pixels, origin at the top left, y down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game reads (a subset of a keyboard).</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Backspace, Tab, Delete, Left, Right, Up, Down, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, RightShift, LeftControl, RightControl,
}

/// <summary>What a platform reports for one frame: the touches and the keys held now, and text typed.</summary>
public sealed class InputFrame
{
    public readonly List<Touch> Touches = new();
    public readonly HashSet<Key> Held = new();
    /// <summary>Keys pressed and released again since the last frame: seen as down for one frame.</summary>
    public readonly HashSet<Key> Tapped = new();
    public readonly StringBuilder Typed = new();
    public Vector2 MousePosition;
    public float ScrollDelta;

    public void Clear()
    {
        Touches.Clear();
        Held.Clear();
        Tapped.Clear();
        Typed.Clear();
        ScrollDelta = 0;
    }
}

/// <summary>The platform side of input: fills the frame's state.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

/// <summary>
/// The game's view of input, sampled once at the start of each frame: the platform's touches, then
/// the keyboard lanes (<see cref="LaneInput"/>) as extra touches.
/// </summary>
public static class Input
{
    static readonly InputFrame current = new();
    static readonly HashSet<Key> previous = new();
    static readonly HashSet<Key> down = new();
    static readonly HashSet<Key> up = new();
    static readonly List<Touch> touches = new();

    public static IInputSource? Source { get; set; }

    public static int TouchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];
    public static IReadOnlyList<Touch> Touches => touches;
    public static Vector2 MousePosition => current.MousePosition;
    public static float ScrollDelta => current.ScrollDelta;
    public static string TypedText { get; private set; } = "";

    public static bool GetKey(Key k) => current.Held.Contains(k) || down.Contains(k);
    public static bool GetKeyDown(Key k) => down.Contains(k);
    public static bool GetKeyUp(Key k) => up.Contains(k);

    /// <summary>The device's back key (Escape on the desktop).</summary>
    public static bool BackPressed => GetKeyDown(Key.Escape);

    internal static void Sample()
    {
        previous.Clear();
        foreach (var k in current.Held) previous.Add(k);
        current.Clear();
        try { Source?.Poll(current); }
        catch (Exception ex) { Log.Exception(ex, "input source"); }
        down.Clear();
        up.Clear();
        foreach (var k in current.Held) if (!previous.Contains(k)) down.Add(k);
        foreach (var k in previous) if (!current.Held.Contains(k)) up.Add(k);
        foreach (var k in current.Tapped) { down.Add(k); up.Add(k); }
        touches.Clear();
        touches.AddRange(current.Touches);
        LaneInput.AddTouches(current, touches);
        TypedText = current.Typed.Length == 0 ? "" : current.Typed.ToString();
    }

    /// <summary>Replaces the touches seen this frame (used by platform layers that add virtual touches).</summary>
    public static void SetTouches(IEnumerable<Touch> list)
    {
        touches.Clear();
        touches.AddRange(list);
    }

    internal static void Reset()
    {
        current.Clear();
        previous.Clear();
        down.Clear();
        up.Clear();
        touches.Clear();
        TypedText = "";
        Source = null;
        LaneInput.Reset();
    }
}

/// <summary>Samples input in the first phase of each frame.</summary>
public sealed class InputSystem : IFrameSystem
{
    public void Run(World world) => Input.Sample();
}

/// <summary>
/// Input for tests and the headless host: touches begin, move and end on command; a touch that began
/// reports Began once, then Stationary or Moved each frame until it ends (Ended is reported once).
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    sealed class Finger { public int Id; public Vector2 Pos, Last; public bool Began, Moved, Ending; }
    // Kept sorted by finger id; a list so that polling allocates nothing.
    readonly List<Finger> fingers = new();

    Finger? FindFinger(int id)
    {
        foreach (var f in fingers) if (f.Id == id) return f;
        return null;
    }
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> tapped = new();
    readonly StringBuilder typed = new();
    Vector2 mouse;
    float scroll;

    public void Begin(int id, Vector2 pos)
    {
        fingers.RemoveAll(f => f.Id == id);
        int at = fingers.FindIndex(f => f.Id > id);
        var finger = new Finger { Id = id, Pos = pos, Last = pos, Began = true };
        if (at < 0) fingers.Add(finger); else fingers.Insert(at, finger);
        mouse = pos;
    }

    public void Move(int id, Vector2 pos)
    {
        var f = FindFinger(id);
        if (f is not null) { f.Pos = pos; f.Moved = true; }
        mouse = pos;
    }

    public void End(int id)
    {
        var f = FindFinger(id);
        if (f is not null) f.Ending = true;
    }

    public void Press(Key k) => held.Add(k);
    public void Release(Key k) => held.Remove(k);
    /// <summary>Down and up within one frame.</summary>
    public void Tap(Key k) => tapped.Add(k);
    public void Type(string text) => typed.Append(text);
    public void Scroll(float delta) => scroll += delta;

    readonly List<int> gone = new();

    public void Poll(InputFrame frame)
    {
        gone.Clear();
        foreach (var f in fingers)
        {
            int id = f.Id;
            TouchPhase phase = f.Began ? TouchPhase.Began : f.Ending ? TouchPhase.Ended : f.Moved ? TouchPhase.Moved : TouchPhase.Stationary;
            frame.Touches.Add(new Touch(id, f.Pos, f.Pos - f.Last, phase));
            if (f.Began && f.Ending) { f.Began = false; continue; } // ends next frame
            f.Began = false;
            f.Moved = false;
            f.Last = f.Pos;
            if (phase == TouchPhase.Ended) gone.Add(id);
        }
        foreach (var id in gone) fingers.RemoveAll(f => f.Id == id);
        foreach (var k in held) frame.Held.Add(k);
        foreach (var k in tapped) frame.Tapped.Add(k);
        tapped.Clear();
        if (typed.Length > 0)
        {
            frame.Typed.Append(typed);
            typed.Clear();
        }
        frame.MousePosition = mouse;
        frame.ScrollDelta = scroll;
        scroll = 0;
    }
}
