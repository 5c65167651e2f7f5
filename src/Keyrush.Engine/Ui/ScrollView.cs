using System.Numerics;
using Keyrush.Engine.Core;

namespace Keyrush.Engine.Ui;

public enum ScrollMovement { Elastic, Clamped, Unrestricted }

/// <summary>
/// A vertical scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>, or of an object with
/// the viewport's scale) moves up and down inside the viewport. Dragging moves it with the finger; past
/// either end it stretches like rubber (elastic) and springs back in about <see cref="Elasticity"/>
/// seconds; a released drag keeps moving and slows down (inertia). <see cref="NormalizedPosition"/> is 1 at
/// the top and 0 at the bottom; <see cref="onValueChanged"/> fires with it whenever the content moves.
/// Put a <see cref="Mask"/> on the viewport to clip the content, and a touchable graphic on it so drags
/// on empty space are caught. Motion runs on unscaled time.
/// </summary>
public class ScrollView : Component, IDragHandler, IScrollHandler
{
    RectTransform? viewport;
    float velocity;
    bool dragging;
    float pointerStart, contentStart;
    float lastPosition = float.NaN;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform Viewport { get => viewport != null ? viewport : UiUtil.RequireRect(this); set => viewport = value; }
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per unit of mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    public UiEvent<float> onValueChanged { get; private set; } = new();
    /// <summary>Canvas units per second (positive = content moving up).</summary>
    public float Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    protected override void Awake()
    {
        onValueChanged = onValueChanged.Copy();
        UiUtil.RequireRect(this);
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = 0;
    }

    public void StopMovement() => velocity = 0;

    /// <summary>How far the content's top lies above the viewport's top (0 at the top, <see cref="ScrollRange"/> at the bottom).</summary>
    public float ScrolledDistance
    {
        get
        {
            if (Content == null) return 0;
            GetBounds(out float top, out _, out float vTop, out _);
            return top - vTop;
        }
    }

    /// <summary>How far the content can move: its height less the viewport's (never below 0).</summary>
    public float ScrollRange
    {
        get
        {
            if (Content == null) return 0;
            GetBounds(out float top, out float bottom, out float vTop, out float vBottom);
            return MathF.Max(0, (top - bottom) - (vTop - vBottom));
        }
    }

    public float ViewportHeight => Viewport.Rect.Height;

    /// <summary>1 = top, 0 = bottom. Setting it moves the content at once and stops gliding.</summary>
    public float NormalizedPosition
    {
        get
        {
            float range = ScrollRange;
            if (range <= 0) return 1f;
            return 1f - ScrolledDistance / range;
        }
        set
        {
            if (Content == null) return;
            float range = ScrollRange;
            float v = float.IsNaN(value) ? 1f : value;
            SetScrolledDistance((1f - v) * range);
            velocity = 0;
        }
    }

    /// <summary>Moves the content so its top lies <paramref name="distance"/> above the viewport's top.</summary>
    public void SetScrolledDistance(float distance)
    {
        if (Content == null) return;
        MoveContent(distance - ScrolledDistance);
        NotifyIfMoved();
    }

    void MoveContent(float dy)
    {
        if (dy == 0 || Content == null) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(p.X, p.Y + dy);
    }

    /// <summary>Content and viewport top/bottom in the viewport's local units.</summary>
    void GetBounds(out float top, out float bottom, out float vTop, out float vBottom)
    {
        var vp = Viewport;
        var vr = vp.Rect;
        vTop = vr.YMax;
        vBottom = vr.YMin;
        var c = Content!;
        var cr = c.Rect;
        var a = vp.InverseTransformPoint(c.TransformPoint(new Vector3(cr.XMin, cr.YMax, 0)));
        var b = vp.InverseTransformPoint(c.TransformPoint(new Vector3(cr.XMin, cr.YMin, 0)));
        top = MathF.Max(a.Y, b.Y);
        bottom = MathF.Min(a.Y, b.Y);
    }

    /// <summary>The move that brings the content back inside its limits after moving it by <paramref name="delta"/>.</summary>
    float Offset(float delta)
    {
        if (Movement == ScrollMovement.Unrestricted || Content == null) return 0;
        float d = ScrolledDistance + delta, range = ScrollRange;
        if (d < 0) return -d;
        if (d > range) return range - d;
        return 0;
    }

    static float RubberDelta(float over, float viewSize)
        => (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    void IDragHandler.OnBeginDrag(in PointerEvent e)
    {
        if (Content == null) return;
        dragging = true;
        velocity = 0;
        pointerStart = Viewport.ScreenToLocal(e.PressPosition).Y; // from the press, so the content stays under the finger
        contentStart = Content.AnchoredPosition.Y;
    }

    void IDragHandler.OnDrag(in PointerEvent e)
    {
        if (!dragging || Content == null) return;
        float local = Viewport.ScreenToLocal(e.Position).Y;
        float position = contentStart + (local - pointerStart);
        float current = Content.AnchoredPosition.Y;
        float offset = Offset(position - current);
        position += offset;
        if (Movement == ScrollMovement.Elastic && offset != 0) position -= RubberDelta(offset, ViewportHeight);
        MoveContent(position - current);
    }

    void IDragHandler.OnEndDrag(in PointerEvent e) => dragging = false;

    void IScrollHandler.OnScroll(float delta, Vector2 position)
    {
        if (Content == null) return;
        velocity = 0;
        float dy = -delta * ScrollSensitivity;
        if (Movement != ScrollMovement.Unrestricted) dy += Offset(dy);
        MoveContent(dy);
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        float offset = Offset(0);
        if (!dragging && (offset != 0 || velocity != 0) && dt > 0)
        {
            float pos = Content.AnchoredPosition.Y, start = pos;
            if (Movement == ScrollMovement.Elastic && offset != 0)
            {
                float speed = velocity;
                pos = SmoothDamp(pos, pos + offset, ref speed, MathF.Max(0.0001f, Elasticity), dt);
                if (MathF.Abs(speed) < 1) speed = 0;
                velocity = speed;
            }
            else if (Inertia)
            {
                velocity *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(velocity) < 1) velocity = 0;
                pos += velocity * dt;
            }
            else velocity = 0;
            MoveContent(pos - start);
            if (Movement == ScrollMovement.Clamped) MoveContent(Offset(0));
        }
        if (dragging && Inertia && dt > 0 && !float.IsNaN(lastPosition))
        {
            float v = (Content.AnchoredPosition.Y - lastPosition) / dt;
            velocity = velocity + (v - velocity) * MathF.Min(1, dt * 10);
        }
        NotifyIfMoved();
    }

    void NotifyIfMoved()
    {
        if (Content == null) return;
        float y = Content.AnchoredPosition.Y;
        if (y == lastPosition) return;
        bool first = float.IsNaN(lastPosition);
        lastPosition = y;
        if (!first) onValueChanged.Invoke(NormalizedPosition);
        OnScrolled();
    }

    /// <summary>Called after the content moved (the recycling list refreshes its cells here).</summary>
    protected virtual void OnScrolled() { }

    /// <summary>A critically damped spring step towards <paramref name="target"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if (target - current > 0 == result > target) { result = target; velocity = (result - target) / dt; }
        return result;
    }
}
