/*
 * Drives the widgets with simulated touches and keys and checks which events they raise. Input is
 * queued on the headless host and takes effect when a frame is stepped, so a press and its release
 * need a step of their own; Tap and Drag wrap that sequence, and some tests spell it out to look
 * at the state in between. The dispatcher reached through UiInput.Current turns touches into
 * presses and clicks, and only topmost touchable graphics receive them. Touch points are window
 * positions with y growing downwards.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Ui;
using static Keyrush.Engine.Tests.Ui.UiFixture;

namespace Keyrush.Engine.Tests.Ui;

public class InputTests
{
    /// <summary>
    /// Inside is the centre of the test buttons; Outside lies 220 further down, so the tests rely
    /// on a button that doesn't reach y 700.
    /// </summary>
    static readonly Vector2 Inside = new(270, 480), Outside = new(270, 700);

    [Theory]
    [InlineData(true, true, true, 1)]   // press inside, release inside
    [InlineData(true, false, true, 0)]  // dragged off before release
    [InlineData(false, true, true, 0)]  // pressed elsewhere, released over it
    [InlineData(true, true, false, 0)]  // dispatcher off
    public void Button_clicks_only_when_pressed_and_released_over_it(bool pressInside, bool releaseInside, bool dispatcherOn, int clicks)
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.Transform, 270, 480);
        int n = 0;
        button.onClick.AddListener(() => n++);
        UiInput.Current!.Enabled = dispatcherOn;
        Tap(host, pressInside ? Inside : Outside, releaseInside ? Inside : Outside);
        Assert.Equal(clicks, n);
        // Must hold in the four cases alike: a release elsewhere or a switched-off dispatcher may
        // not leave the button stuck in its pressed state.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Listeners_blocking_interactable_and_the_released_over_ui_query()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.Transform, 270, 480);
        var log = new List<string>();
        // Kept in a variable because RemoveListener below needs the same delegate that was added;
        // a second, identical lambda would be a different one.
        Action a = () => log.Add("a");
        button.onClick.AddListener(a);
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => log.Add("c"));
        Tap(host, Inside, Inside);
        Assert.Equal(new[] { "a", "c" }, log); // a failing handler is logged, the rest still run
        Assert.True(host.LogSink.Contains("boom"));

        button.onClick.RemoveListener(a);
        Tap(host, Inside, Inside);
        Assert.Equal(new[] { "a", "c", "c" }, log);

        // a touchable image on a higher canvas covers the button
        var top = MakeCanvas(5, "Top");
        // Spans y 380 to 580 across the whole window, so the tap at (270, 480) meets it before the
        // button on the canvas below.
        var cover = At("Cover", top.Transform, 270, 480, 540, 200).SceneObject.AddComponent<Image>();
        Tap(host, Inside, Inside);
        Assert.Equal(3, log.Count);
        // The cover now lets touches through, which leaves Interactable as the only thing that can
        // stop this click.
        cover.RaycastTarget = false;
        button.Interactable = false;
        Tap(host, Inside, Inside);
        Assert.Equal(3, log.Count);
        button.Interactable = true;
        button.onClick.RemoveAllListeners();

        // Pressed and released by hand, because the query is read right after the frame that
        // handles the release.
        host.Input.Begin(0, Inside);
        host.Step();
        host.Input.End(0);
        host.Step();
        Assert.True(UiInput.Current!.ReleasedOverHitTarget);
        host.Input.Begin(0, Outside);
        host.Step();
        host.Input.End(0);
        host.Step();
        Assert.False(UiInput.Current!.ReleasedOverHitTarget);
        // The touch that has just ended still counts in the frame of its release, even though it
        // hit no UI.
        Assert.Equal(1, Input.TouchCount); // raw touches still reach the game
    }

    [Fact]
    public void Switching_the_dispatcher_off_mid_press_drops_the_press()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.Transform, 270, 480);
        int n = 0;
        button.onClick.AddListener(() => n++);
        host.Input.Begin(0, Inside);
        host.Step();
        Assert.True(button.IsPressed);
        // Takes effect inside the setter: IsPressed is already false without a step in between.
        UiInput.Current!.Enabled = false;
        Assert.False(button.IsPressed);
        // Switched on again before the release, so the release does reach the dispatcher; no click
        // follows because the press itself was forgotten.
        UiInput.Current!.Enabled = true;
        host.Input.End(0);
        host.Step();
        Assert.Equal(0, n);
    }

    [Fact]
    public void Toggle_slider_and_text_input()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var toggleRt = At("Toggle", canvas.Transform, 100, 100, 60, 60);
        toggleRt.SceneObject.AddComponent<Image>();
        var toggle = toggleRt.SceneObject.AddComponent<Toggle>();
        var check = At("Check", toggleRt, 100, 100, 40, 40).SceneObject.AddComponent<Image>();
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);
        // No frame has run yet, so the check mark already follows IsOn, which starts as false,
        // before the first step.
        Assert.False(check.Enabled);
        Tap(host, new(100, 100), new(100, 100));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        Assert.Equal(new[] { true }, values);

        var sliderRt = At("Slider", canvas.Transform, 270, 300, 200, 20);
        sliderRt.SceneObject.AddComponent<Image>();
        var slider = sliderRt.SceneObject.AddComponent<Slider>();
        // Anchored from corner to corner of the bar without offsets, so its width is a share of
        // the bar: 0.75 of 200 gives the 150 checked below.
        var fill = Rect("Fill", sliderRt, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        Drag(host, new(220, 300), new(320, 300), 4); // 25% -> 75% of the bar (bar runs 170..370)
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(150, fill.Rect.Width, 2);

        var inputRt = At("Input", canvas.Transform, 270, 600, 300, 40);
        inputRt.SceneObject.AddComponent<Image>();
        var input = inputRt.SceneObject.AddComponent<TextInput>();
        var text = At("Text", inputRt, 270, 600, 300, 40).SceneObject.AddComponent<Label>();
        // The labels lie over the input's image and would catch the tap, so neither may be a touch
        // target.
        text.RaycastTarget = false;
        var placeholder = At("Hint", inputRt, 270, 600, 300, 40).SceneObject.AddComponent<Label>();
        placeholder.RaycastTarget = false;
        input.TextComponent = text;
        input.Placeholder = placeholder;
        var changes = new List<string>();
        var ends = new List<string>();
        input.onValueChanged.AddListener(changes.Add);
        input.onEndEdit.AddListener(ends.Add);
        host.Input.Type("xy"); // not focused: ignored
        host.Step();
        Tap(host, new(270, 600), new(270, 600));
        Assert.True(input.IsFocused);
        // One Type call raises one change with the whole string. Stepping before the Backspace
        // keeps the two edits apart, hence exactly two entries in changes.
        host.Input.Type("Việt");
        host.Step();
        host.Input.Tap(Key.Backspace);
        host.Step();
        Assert.Equal("Việ", input.Text);
        Assert.Equal("Việ", text.Text);
        Assert.False(placeholder.Enabled);
        Assert.Equal(new[] { "Việt", "Việ" }, changes);
        // The input covers x 120 to 420 and y 580 to 620, so this point misses it; onEndEdit then
        // reports the final text once.
        Tap(host, new(500, 900), new(500, 900)); // a touch elsewhere ends the edit
        Assert.False(input.IsFocused);
        Assert.Equal(new[] { "Việ" }, ends);
    }
}
