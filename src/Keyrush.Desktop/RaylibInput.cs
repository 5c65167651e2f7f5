using System.Numerics;
using System.Text;
using Keyrush.Engine.Inputs;
using Raylib_cs;

namespace Keyrush.Desktop;

/// <summary>
/// Input from the Raylib window: the left mouse button is touch 0, keys map onto the engine's keys,
/// typed characters and the mouse wheel pass through. A key that went down and up again between two
/// frames only shows in Raylib's key queue; it is reported once as tapped.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>Raylib key -> engine key, for every key the engine knows.</summary>
    public static readonly IReadOnlyDictionary<KeyboardKey, Key> KeyMap = BuildKeyMap();

    static readonly KeyValuePair<KeyboardKey, Key>[] keyList = KeyMap.ToArray();

    readonly HashSet<Key> heldLastPoll = new();
    bool mouseWasDown;
    Vector2 lastMouse;

    static Dictionary<KeyboardKey, Key> BuildKeyMap()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        for (int i = 0; i < 26; i++) map[KeyboardKey.A + i] = Key.A + i;
        for (int i = 0; i < 10; i++) map[KeyboardKey.Zero + i] = Key.D0 + i;
        for (int i = 0; i < 12; i++) map[KeyboardKey.F1 + i] = Key.F1 + i;
        map[KeyboardKey.Space] = Key.Space;
        map[KeyboardKey.Enter] = Key.Enter;
        map[KeyboardKey.KpEnter] = Key.Enter;
        map[KeyboardKey.Escape] = Key.Escape;
        map[KeyboardKey.Backspace] = Key.Backspace;
        map[KeyboardKey.Tab] = Key.Tab;
        map[KeyboardKey.Delete] = Key.Delete;
        map[KeyboardKey.Left] = Key.Left;
        map[KeyboardKey.Right] = Key.Right;
        map[KeyboardKey.Up] = Key.Up;
        map[KeyboardKey.Down] = Key.Down;
        map[KeyboardKey.Home] = Key.Home;
        map[KeyboardKey.End] = Key.End;
        map[KeyboardKey.LeftShift] = Key.LeftShift;
        map[KeyboardKey.RightShift] = Key.RightShift;
        map[KeyboardKey.LeftControl] = Key.LeftControl;
        map[KeyboardKey.RightControl] = Key.RightControl;
        return map;
    }

    public void Poll(InputFrame frame)
    {
        foreach (var (rk, k) in keyList)
            if (Raylib.IsKeyDown(rk)) frame.Held.Add(k);

        // Presses since the last poll, in order. One that is no longer held went down and up in
        // between; one that was held before and is held again was released and pressed again.
        for (int guard = 0; guard < 64; guard++)
        {
            var pressed = (KeyboardKey)Raylib.GetKeyPressed();
            if (pressed == KeyboardKey.Null) break;
            if (!KeyMap.TryGetValue(pressed, out var k)) continue;
            if (!frame.Held.Contains(k) || heldLastPoll.Contains(k)) frame.Tapped.Add(k);
        }
        heldLastPoll.Clear();
        foreach (var k in frame.Held) heldLastPoll.Add(k);

        for (int guard = 0; guard < 256; guard++)
        {
            int c = Raylib.GetCharPressed();
            if (c <= 0) break;
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c))) frame.Typed.Append(new Rune(c).ToString());
        }

        var mouse = Raylib.GetMousePosition();
        frame.MousePosition = mouse;
        frame.ScrollDelta = Raylib.GetMouseWheelMove();

        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !mouseWasDown)
            frame.Touches.Add(new Touch(0, mouse, Vector2.Zero, TouchPhase.Began));
        else if (down)
            frame.Touches.Add(new Touch(0, mouse, mouse - lastMouse, mouse != lastMouse ? TouchPhase.Moved : TouchPhase.Stationary));
        else if (mouseWasDown)
            frame.Touches.Add(new Touch(0, mouse, mouse - lastMouse, TouchPhase.Ended));
        mouseWasDown = down;
        lastMouse = mouse;
    }
}
