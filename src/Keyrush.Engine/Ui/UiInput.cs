using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;

namespace Keyrush.Engine.Ui;

/// <summary>A touch as the UI sees it; positions are window pixels (origin top left, y down).</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition);

/// <summary>Receives presses: down over it, up (wherever the touch ends), click (released over it again).</summary>
public interface IPointerHandler
{
    void OnPointerDown(in PointerEvent e) { }
    void OnPointerUp(in PointerEvent e) { }
    void OnPointerClick(in PointerEvent e) { }
}

/// <summary>Receives drags that start over it (or over a child that does not drag itself).</summary>
public interface IDragHandler
{
    void OnBeginDrag(in PointerEvent e) { }
    void OnDrag(in PointerEvent e);
    void OnEndDrag(in PointerEvent e) { }
}

/// <summary>Receives the mouse wheel while the pointer is over it (positive = towards the top).</summary>
public interface IScrollHandler
{
    void OnScroll(float delta, Vector2 position);
}

/// <summary>
/// The UI's input dispatcher (UI events phase). Each touch is hit-tested against the canvases, topmost
/// canvas first and the last-drawn graphic first; the hit graphic's nearest pointer handler and drag
/// handler up the hierarchy get the touch. A click needs the release over the pressed handler. A drag
/// starts after <see cref="DragThreshold"/> pixels; when the dragged object is not the pressed one, the
/// press is dropped (no click). Switched off, it sends nothing and drops presses in progress; raw touches
/// still reach the game through <see cref="Input"/>.
/// </summary>
public sealed class UiInput : IFrameSystem
{
    sealed class Press
    {
        public int Id;
        public Vector2 Start, Last;
        public IPointerHandler? Pressed;
        public IDragHandler? Drag;
        public bool Dragging;
    }

    readonly List<Press> presses = new();
    readonly Stack<Press> spare = new();
    readonly List<Canvas> order = new();
    bool enabled = true;

    public static UiInput? Current { get; private set; }

    public static UiInput Ensure(World world)
    {
        var s = world.EnsureSystem(FramePhase.UiEvents, static () => new UiInput());
        Current = s;
        return s;
    }

    public float DragThreshold { get; set; } = 10f;
    /// <summary>The text input that has the keyboard, or null.</summary>
    public TextInput? Focused { get; private set; }
    /// <summary>True in a frame where a touch ended over a UI hit target.</summary>
    public bool ReleasedOverHitTarget { get; private set; }
    /// <summary>True in a frame where a touch began over a UI hit target.</summary>
    public bool PressedOverHitTarget { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value) CancelAll();
        }
    }

    public void Run(World world)
    {
        ReleasedOverHitTarget = PressedOverHitTarget = false;
        if (!enabled) return;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++) Handle(touches[i]);
        float wheel = Input.ScrollDelta;
        if (wheel != 0)
        {
            var g = Raycast(Input.MousePosition);
            var h = g != null ? FindUp<IScrollHandler>(g.SceneObject) : null;
            if (h != null) h.OnScroll(wheel, Input.MousePosition);
        }
        if (Focused != null && !Focused.IsActiveAndEnabled) Focused = null;
    }

    void Handle(in Touch t)
    {
        var p = Find(t.FingerId);
        switch (t.Phase)
        {
            case TouchPhase.Began:
            {
                if (p is not null) Release(p, t.Position, cancel: true);
                var hit = Raycast(t.Position);
                p = spare.Count > 0 ? spare.Pop() : new Press();
                p.Id = t.FingerId;
                p.Start = p.Last = t.Position;
                p.Dragging = false;
                p.Pressed = hit != null ? FindUp<IPointerHandler>(hit.SceneObject) : null;
                p.Drag = hit != null ? FindUp<IDragHandler>(hit.SceneObject) : null;
                presses.Add(p);
                if (hit != null) PressedOverHitTarget = true;
                var focusTarget = p.Pressed as TextInput;
                if (Focused != null && !ReferenceEquals(Focused, focusTarget)) SetFocus(null);
                if (p.Pressed is not null && Alive(p.Pressed))
                    p.Pressed.OnPointerDown(new PointerEvent(t.FingerId, t.Position, Vector2.Zero, p.Start));
                break;
            }
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
            {
                if (p is null) return;
                var delta = t.Position - p.Last;
                if (p.Drag is not null && Alive(p.Drag))
                {
                    var e = new PointerEvent(t.FingerId, t.Position, delta, p.Start);
                    if (!p.Dragging && Vector2.Distance(t.Position, p.Start) >= DragThreshold)
                    {
                        p.Dragging = true;
                        if (p.Pressed is not null && !ReferenceEquals(p.Pressed, p.Drag))
                        {
                            if (Alive(p.Pressed)) p.Pressed.OnPointerUp(e);
                            p.Pressed = null;
                        }
                        p.Drag.OnBeginDrag(e);
                    }
                    if (p.Dragging && delta != Vector2.Zero) p.Drag.OnDrag(e);
                }
                p.Last = t.Position;
                break;
            }
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (p is null) return;
                if (Raycast(t.Position) != null) ReleasedOverHitTarget = true;
                Release(p, t.Position, cancel: t.Phase == TouchPhase.Canceled);
                break;
        }
    }

    void Release(Press p, Vector2 at, bool cancel)
    {
        presses.Remove(p);
        var e = new PointerEvent(p.Id, at, at - p.Last, p.Start);
        var pressed = p.Pressed;
        if (pressed is not null && Alive(pressed))
        {
            pressed.OnPointerUp(e);
            if (!cancel)
            {
                var hit = Raycast(at);
                var under = hit != null ? FindUp<IPointerHandler>(hit.SceneObject) : null;
                if (ReferenceEquals(under, pressed)) pressed.OnPointerClick(e);
            }
        }
        if (p.Dragging && p.Drag is not null && Alive(p.Drag)) p.Drag.OnEndDrag(e);
        p.Pressed = null;
        p.Drag = null;
        spare.Push(p);
    }

    void CancelAll()
    {
        while (presses.Count > 0)
        {
            var p = presses[^1];
            Release(p, p.Last, cancel: true);
        }
    }

    Press? Find(int id)
    {
        for (int i = 0; i < presses.Count; i++) if (presses[i].Id == id) return presses[i];
        return null;
    }

    static bool Alive(object handler) => handler is not Component c || c.IsActiveAndEnabled;

    internal void SetFocus(TextInput? input)
    {
        if (ReferenceEquals(Focused, input)) return;
        var old = Focused;
        Focused = input;
        if (old != null) old.FocusLost();
        if (input != null) input.FocusGained();
    }

    static T? FindUp<T>(SceneObject so) where T : class
    {
        for (var t = so.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && !comps[i].destroyed && comps[i].Enabled) return h;
        }
        return null;
    }

    /// <summary>The topmost touchable graphic under a window pixel (canvases by sorting order, topmost first), or null.</summary>
    public Graphic? Raycast(Vector2 windowPixel)
    {
        order.Clear();
        var all = Canvas.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i] != null && all[i].IsActiveAndEnabled && all[i].IsRootCanvas) order.Add(all[i]);
        // topmost first: higher sorting order, then the later one
        for (int i = order.Count - 1; i >= 0; i--)
        {
            int best = -1;
            for (int j = 0; j < order.Count; j++)
                if (order[j] != null && (best < 0 || order[j].SortingOrder >= order[best].SortingOrder)) best = j;
            if (best < 0) break;
            var c = order[best];
            order[best] = null!;
            var hit = c.Raycast(windowPixel);
            if (hit != null) { order.Clear(); return hit; }
        }
        order.Clear();
        return null;
    }

    /// <summary>Whether a window pixel falls on any UI hit target (for game code that ignores touches on the UI).</summary>
    public bool IsOverHitTarget(Vector2 windowPixel) => Raycast(windowPixel) != null;

    internal static void ResetStatics() => Current = null;
}
