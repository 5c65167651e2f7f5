/*
 * Turns pointer events into state changes on buttons, toggles and sliders. The base class receives
 * down, up and click, filters them by its interactable and pressed state, retints the target
 * graphic, and then calls a protected hook that the concrete control overrides. Buttons and
 * toggles act on the click, while a slider acts on the press and on drags. In toggles and sliders
 * the visuals are updated before the event is invoked, so handlers see a control that already
 * matches its new state.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Ui;

/// <summary>
/// Base of touchable controls: <see cref="Interactable"/>, and a tint on <see cref="TargetGraphic"/>
/// (normal, pressed, disabled) multiplied with the graphic's own colour.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    bool interactable = true;
    Graphic? targetGraphic;

    public bool Interactable { get => interactable; set { interactable = value; ApplyTint(); } }
    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get => targetGraphic; set { if (targetGraphic != null) targetGraphic.stateTint = Color.White; targetGraphic = value; ApplyTint(); } }
    /// <summary>
    /// Setting one of these three colours only stores it; the graphic shows it at the next
    /// ApplyTint, for example on a press.
    /// </summary>
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public bool IsPressed { get; private set; }

    protected override void Awake()
    {
        UiUtil.RequireRect(this);
        // Keeps a graphic assigned before Awake and looks for one on the same object only when
        // there is none.
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        // Without this a control disabled in mid-press would come back looking pressed. A late
        // pointer up then finds no press and skips the PointerUp hook.
        IsPressed = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        var g = targetGraphic;
        if (g == null) return;
        // Disabled outranks pressed, so switching Interactable off under a held finger shows the
        // disabled tint at once.
        g.stateTint = !interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }

    void IPointerHandler.OnPointerDown(in PointerEvent e)
    {
        if (!interactable) return;
        IsPressed = true;
        ApplyTint();
        PointerDown(e);
    }

    void IPointerHandler.OnPointerUp(in PointerEvent e)
    {
        // Read before clearing, so the hook runs only for a press that was accepted.
        bool was = IsPressed;
        IsPressed = false;
        ApplyTint();
        if (was) PointerUp(e);
    }

    void IPointerHandler.OnPointerClick(in PointerEvent e)
    {
        // Checked again because the control may have been switched off since the press.
        if (!interactable || !IsActiveAndEnabled) return;
        Click(e);
    }

    protected virtual void PointerDown(in PointerEvent e) { }
    protected virtual void PointerUp(in PointerEvent e) { }
    protected virtual void Click(in PointerEvent e) { }
}

/// <summary>Fires <see cref="onClick"/> when a touch pressed on it is released over it.</summary>
public class Button : Selectable
{
    public UiEvent onClick { get; private set; } = new();

    protected override void Awake()
    {
        onClick = onClick.Copy(); // a copied button gets its own handler list
        base.Awake();
    }

    protected override void Click(in PointerEvent e) => onClick.Invoke();

    /// <summary>Clicks from code (as a released touch would), when interactable.</summary>
    public void Press()
    {
        if (Interactable && IsActiveAndEnabled) onClick.Invoke();
    }
}

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; <see cref="Graphic"/> (the check mark) shows while on.</summary>
public class Toggle : Selectable
{
    bool isOn;
    Graphic? check;

    public UiEvent<bool> onValueChanged { get; private set; } = new();
    /// <summary>The check mark: enabled exactly while on.</summary>
    public Graphic? Graphic { get => check; set { check = value; Show(); } }

    public bool IsOn
    {
        get => isOn;
        set
        {
            // Assigning the current state fires nothing, so a handler that writes the same value
            // back does not loop.
            if (isOn == value) return;
            isOn = value;
            Show();
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without firing the event.</summary>
    public void SetIsOnWithoutNotify(bool value) { isOn = value; Show(); }

    protected override void Awake()
    {
        onValueChanged = onValueChanged.Copy();
        base.Awake();
        Show();
    }

    void Show() { if (check != null) check.Enabled = isOn; }

    /// <summary>
    /// Goes through the property, so a click updates the check mark and fires the event just as an
    /// assignment does.
    /// </summary>
    protected override void Click(in PointerEvent e) => IsOn = !isOn;
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value from <see cref="MinValue"/> to <see cref="MaxValue"/> (0..1 by default), shown by stretching
/// <see cref="FillRect"/>'s anchors and placing <see cref="HandleRect"/>; touches set it from the pointer.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    float value;

    public UiEvent<float> onValueChanged { get; private set; } = new();
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range gives 0 rather than dividing by zero.
        get => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        // The range may run backwards: with MinValue 10 and MaxValue 0, a normalized 0.25 gives
        // 7.5 and reads back as 0.25.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        // Math.Clamp lets NaN through, so NaN is mapped to the low end first.
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        // Compared after clamping: a slider already at its maximum of 1 that is set to 5 fires
        // nothing.
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void Awake()
    {
        onValueChanged = onValueChanged.Copy();
        base.Awake();
        UpdateVisuals();
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Call this after changing the range, direction or rects, since their setters redraw nothing.
    /// </summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (Reversed) min[axis] = 1 - n; else max[axis] = n;
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            // Equal anchors pin the handle to one point along the axis, while across it the
            // anchors span the whole parent.
            min[axis] = at; max[axis] = at;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    void SetFromPointer(Vector2 windowPixel)
    {
        // Measures against the fill's parent, because the fill itself changes size with the value.
        var area = (FillRect != null && FillRect.Parent is RectTransform fp) ? fp : (RectTransform)Transform;
        var local = area.ScreenToLocal(windowPixel);
        var r = area.Rect;
        int axis = Vertical ? 1 : 0;
        float len = axis == 0 ? r.Width : r.Height;
        // A collapsed area leaves the value alone and avoids dividing by zero.
        if (len <= 0) return;
        float t = ((axis == 0 ? local.X - r.XMin : local.Y - r.YMin)) / len;
        t = Math.Clamp(t, 0f, 1f);
        // Mirrors UpdateVisuals: right to left, a touch 50 along a width of 200 gives 0.25, then
        // 0.75, and the handle anchor lands back at 0.25, under the finger.
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }

    protected override void PointerDown(in PointerEvent e) => SetFromPointer(e.Position);

    void IDragHandler.OnDrag(in PointerEvent e)
    {
        if (Interactable) SetFromPointer(e.Position);
    }
}
