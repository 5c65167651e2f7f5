/*
 * Edits a single line of text from the keyboard while the field holds focus, and draws a blinking
 * caret at the edit position. A click or Focus asks the current UiInput for the keyboard, and
 * FocusGained and FocusLost switch the editing state. While focused, Update turns the frame's
 * typed characters and keys into a new string and passes it to SetText, which stores it, clamps
 * the caret, refreshes the visuals and raises the change event. Refresh copies the state to the
 * label, placeholder and TextCaret, which reads CaretPosition back from its owner when it draws.
 */
using System.Text;
using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Ui;

/// <summary>
/// A one-line text field. A click gives it the keyboard; typed text (<see cref="Input.TypedText"/>) goes in
/// at the caret, Backspace and Delete remove a character, Left/Right/Home/End move the caret, Enter or
/// Escape or a touch elsewhere ends the edit (<see cref="onEndEdit"/>). <see cref="onValueChanged"/> fires on
/// every change. The text shows in <see cref="TextComponent"/> (rich text off); <see cref="Placeholder"/>
/// shows while the text is empty.
/// </summary>
public sealed class TextInput : Selectable
{
    string text = "";
    Label? textComponent;
    TextCaret? caret;
    /// <summary>
    /// Scratch buffer that Update refills from the text on each edit, so nothing in it carries over
    /// between frames.
    /// </summary>
    readonly StringBuilder edit = new();

    public UiEvent<string> onValueChanged { get; private set; } = new();
    public UiEvent<string> onEndEdit { get; private set; } = new();
    public Graphic? Placeholder { get; set; }
    /// <summary>Largest number of characters (0 = no limit).</summary>
    public int CharacterLimit { get; set; }
    public bool IsFocused { get; private set; }
    public int CaretPosition { get; private set; }
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public Label? TextComponent
    {
        get => textComponent;
        // Rich text is switched off so that typed markup shows as plain characters.
        set { textComponent = value; if (value != null) value.RichText = false; Refresh(); }
    }

    /// <summary>The text; setting it fires <see cref="onValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        // The cut comes before the comparison, so with a limit of 3 and text "abc", assigning
        // "abcd" changes nothing and fires no event. Lowering the limit does not shorten the
        // present text until the next assignment.
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        CaretPosition = Math.Clamp(CaretPosition, 0, text.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(text);
    }

    protected override void Awake()
    {
        onValueChanged = onValueChanged.Copy();
        onEndEdit = onEndEdit.Copy();
        base.Awake();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) UiInput.Current?.SetFocus(null);
    }

    protected override void Click(in PointerEvent e) => Focus();

    /// <summary>Gives the field the keyboard.</summary>
    public void Focus()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var ui = UiInput.Current;
        // With no UiInput to track focus, the field takes it directly.
        if (ui is null) FocusGained();
        else ui.SetFocus(this);
    }

    /// <summary>Ends editing (fires <see cref="onEndEdit"/>).</summary>
    public void Blur()
    {
        var ui = UiInput.Current;
        if (ui is not null && ReferenceEquals(ui.Focused, this)) ui.SetFocus(null);
        else if (IsFocused) FocusLost();
    }

    internal void FocusGained()
    {
        IsFocused = true;
        // The caret starts after the last character, wherever the click landed.
        CaretPosition = text.Length;
        Refresh();
    }

    internal void FocusLost()
    {
        if (!IsFocused) return;
        // Cleared before the event runs, so a second FocusLost from inside a handler returns early
        // instead of firing onEndEdit again.
        IsFocused = false;
        Refresh();
        onEndEdit.Invoke(text);
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        var typed = Input.TypedText;
        bool changed = false;
        if (typed.Length > 0 || Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.Delete))
        {
            // Typing, Backspace and Delete are applied in that order to one buffer, giving at most
            // one change event per frame. With "ab" and the caret at 1, typing x gives "axb" with
            // c at 2; Backspace in the same frame restores "ab" with c at 1, and SetText then sees
            // no change.
            edit.Clear().Append(text);
            int c = Math.Clamp(CaretPosition, 0, edit.Length);
            foreach (var ch in typed)
            {
                if (char.IsControl(ch)) continue;
                if (CharacterLimit > 0 && edit.Length >= CharacterLimit) break;
                edit.Insert(c++, ch);
                changed = true;
            }
            if (Input.GetKeyDown(Key.Backspace) && c > 0)
            {
                // A character outside the 16-bit range takes two chars, so Backspace removes both
                // halves: with c at 2 after such a pair, n is 2 and removal starts at 0.
                int n = c >= 2 && char.IsLowSurrogate(edit[c - 1]) && char.IsHighSurrogate(edit[c - 2]) ? 2 : 1;
                edit.Remove(c - n, n);
                c -= n;
                changed = true;
            }
            if (Input.GetKeyDown(Key.Delete) && c < edit.Length)
            {
                edit.Remove(c, 1);
                changed = true;
            }
            if (changed)
            {
                // Set before SetText so that its refresh and the change handlers already see the
                // new caret.
                CaretPosition = c;
                SetText(edit.ToString(), true);
            }
        }
        if (Input.GetKeyDown(Key.Left) && CaretPosition > 0) { CaretPosition--; Refresh(); }
        if (Input.GetKeyDown(Key.Right) && CaretPosition < text.Length) { CaretPosition++; Refresh(); }
        if (Input.GetKeyDown(Key.Home)) { CaretPosition = 0; Refresh(); }
        if (Input.GetKeyDown(Key.End)) { CaretPosition = text.Length; Refresh(); }
        // Escape ends the edit just as Enter does, keeping the typed text.
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape)) Blur();
    }

    void Refresh()
    {
        if (textComponent != null)
        {
            textComponent.Text = text;
            // The caret component is added to the label's object on first focus, then kept and
            // switched on or off with focus.
            if (IsFocused && caret == null) caret = textComponent.SceneObject.AddComponent<TextCaret>();
            if (caret != null)
            {
                caret.Owner = this;
                caret.Color = CaretColor;
                caret.Enabled = IsFocused;
                caret.RestartBlink();
            }
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }
}

/// <summary>The blinking caret of a focused text input, drawn over its label.</summary>
public sealed class TextCaret : Graphic
{
    internal TextInput? Owner;
    double blinkStart;

    public float Width { get; set; } = 2f;

    public TextCaret() => RaycastTarget = false;

    /// <summary>
    /// Starts a new blink cycle in its visible half, so the caret shows right after typing or
    /// moving.
    /// </summary>
    internal void RestartBlink() => blinkStart = Time.UnscaledNow;

    protected internal override void Draw(in UiDraw d)
    {
        var owner = Owner;
        var label = GetComponent<Label>();
        if (owner == null || label == null || !owner.IsFocused) return;
        // Visible for the first half of each second: started at 10.0, it shows at 10.3 and is
        // hidden at 10.7.
        if (((Time.UnscaledNow - blinkStart) % 1.0) >= 0.5) return;
        var at = label.GetCaretOffset(owner.CaretPosition);
        var r = label.RectTransform.Rect;
        float size = label.UsedFontSize;
        var m = Rendering.TextMeasure.Current.GetLineMetrics(label.FontKey, size);
        float top = r.YMax - at.Y;
        // Local y runs up and the rectangle starts at its bottom edge, so the line height is taken
        // off the top: a top of 15 with ascent 12 and descent 4 puts the bottom at -1.
        d.Solid(new Rect(r.XMin + at.X, top - (m.Ascent + m.Descent), Width, m.Ascent + m.Descent), DrawColor);
    }
}
