/*
 * Runs small UI components attached to scene objects, none of which uses another. The count-down
 * and the running number work alike: a start method stores the range and the callbacks, then
 * Update advances the value, writes the label and reports the end through a callback. The progress
 * bar has no Update; its width changes when a fraction is passed in, at once or through a tween,
 * and Start can restore a saved one. The exit popup waits for the back key and routes its yes
 * button to a replaceable static action.
 */
using System.Globalization;
using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Storage;
using Keyrush.Engine.Tweening;
using Keyrush.Engine.Ui;
using Keyrush.Game.Shell;

namespace Keyrush.Game.Gameplay.Display;

/// <summary>A seconds count-down label on real time (a paused game clock does not stop it).</summary>
public class TimeCountDown : Component
{
    public Label? text;
    public bool isTimeFormat;
    public string prefixTxt = "", endTxt = "";
    public float time;
    public float updateInterval = 1f;
    public bool running;
    public bool updateText;
    public int lastWholeSecond;
    public Action<bool>? onFinished;
    public Action<int>? onSecond;
    public float lastTick;

    static float Now => (float)Time.RealtimeSinceStartup;

    protected override void Start()
    {
        if (text == null) text = GetComponent<Label>();
        // A time set beforehand starts the run with its fraction cut off; the callbacks are passed
        // back in because StartRun overwrites both.
        if (time > 0) StartRun((int)time, onFinished, onSecond);
    }

    public void StartRun(int seconds, Action<bool>? finished, Action<int>? everySecond)
    {
        time = seconds;
        lastTick = Now;
        running = true;
        updateText = true;
        onFinished = finished;
        onSecond = everySecond;
        lastWholeSecond = seconds;
        WriteLabel();
    }

    public void Stop() => running = false;
    public void setText(string s) { if (text != null) text.Text = s; }
    /// <summary>
    /// With the flag off, ticks leave the label alone, so text from setText stays until StartRun
    /// turns the flag on again.
    /// </summary>
    public void setUpdateTextFlag(bool value) => updateText = value;
    /// <summary>
    /// Rounds down while the label rounds up: at 4.3 this gives 4 and the label shows 5.
    /// </summary>
    public int GetTime() => (int)time;

    void WriteLabel()
    {
        if (!updateText || text == null) return;
        int whole = (int)MathF.Ceiling(time);
        text.Text = prefixTxt + (isTimeFormat ? CollectionUtils.formatDuration(whole) : whole.ToString(CultureInfo.InvariantCulture)) + endTxt;
    }

    protected override void Update()
    {
        if (!running) return;
        if (time < 0)
        {
            // Cleared before the callback, so a StartRun made inside it sets the flag again and
            // the new run goes on below.
            running = false;
            onFinished?.Invoke(true);
            if (!running) return;
        }
        float now = Now;
        if (now < lastTick + updateInterval) return;
        // Subtracts the real time passed, not the interval, so late frames add no drift. After a
        // long frame onSecond gets only the latest value: 10 less 3.2 leaves 6.8 and reports 7
        // once.
        time -= now - lastTick;
        int whole = (int)MathF.Ceiling(time);
        if (whole < lastWholeSecond)
        {
            lastWholeSecond = whole;
            onSecond?.Invoke(whole);
        }
        WriteLabel();
        lastTick = now;
    }
}

/// <summary>A label counting from one number to another over a time.</summary>
public class NumberRunning : Component
{
    public Label? text;
    public double numFrom, numTo;
    public string prefix = "", suffix = "";
    public bool isDotFormat;
    public Action? onDone;
    public int step;
    public bool running;
    bool doneCalled;

    protected override void Start()
    {
        if (text == null) text = GetComponent<Label>();
    }

    public void startRun(double from, double to, float seconds, Action? done)
    {
        numFrom = from;
        numTo = to;
        float frame = Time.DeltaTime > 0 ? Time.DeltaTime : 1f / 60f;
        // No time (or no frame) to count over: the run finishes at once instead of dividing by zero.
        double frames = seconds > 0 ? seconds / frame : 0;
        // The step is a whole number per frame, cut toward zero: 0 to 1000 over 2 s at 60 frames
        // per second is 1000 / 120, so 8.
        step = frames >= 1 ? (int)((to - from) / frames) : (int)Math.Clamp(to - from, int.MinValue, int.MaxValue);
        if (step == 0 && from != to) step = from < to ? 1 : -1;
        running = true;
        onDone = done;
        doneCalled = false;
        // Done is called right here, but running stays true so the next Update still writes the
        // final number; doneCalled stops a second call there.
        if (from == to || frames < 1)
        {
            doneCalled = true;
            done?.Invoke();
        }
    }

    public void setText(string s) { if (text != null) text.Text = s; }
    public void setPrefix(string s) => prefix = s;
    public void setSuffic(string s) => suffix = s;

    protected override void Update()
    {
        if (!running) return;
        // Steps only while more than one step remains, then lands exactly on numTo: with step 8
        // toward 1000, 992 jumps to 1000.
        if ((step >= 1 && numFrom < numTo - step) || (step <= 0 && numFrom > numTo - step)) numFrom += step;
        else
        {
            numFrom = numTo;
            running = false;
            if (!doneCalled) { doneCalled = true; onDone?.Invoke(); }
        }
        if (text != null)
            text.Text = prefix + (isDotFormat ? StringUtils.getNumberDot(numFrom) : numFrom.ToString(CultureInfo.InvariantCulture)) + suffix;
    }
}

/// <summary>A bar whose width shows a fraction; it can remember the fraction in the settings store.</summary>
public class ProgressBar : Component
{
    public RectTransform? progressBar;
    public float progressWidth = 1080f;
    public float minWidth = 60f;
    public float animateTime = 2f;
    public bool isSaveLastValue;
    public string saveName = "";
    public float value;

    protected override void Start()
    {
        // A pivot on the left edge makes width changes grow the bar to the right.
        if (progressBar != null) progressBar.Pivot = new System.Numerics.Vector2(0, 0.5f);
        if (isSaveLastValue)
        {
            if (string.IsNullOrEmpty(saveName)) saveName = SceneObject.Name;
            value = Settings.GetFloat(saveName, 0f);
            UpdateProgressStar(value, false);
        }
    }

    public void UpdateProgressStar(float fraction, bool animate)
    {
        value = fraction;
        // Only the width is clamped, value keeps the raw fraction: with the defaults 0.5 gives 540
        // and 0 gives 60.
        float width = Math.Clamp(progressWidth * fraction, minWidth, progressWidth);
        var bar = progressBar;
        if (bar != null)
        {
            var size = new System.Numerics.Vector2(width, bar.SizeDelta.Y);
            if (animate) Tween.To(() => bar.SizeDelta, v => bar.SizeDelta = v, size, animateTime).SetTarget(bar);
            else bar.SizeDelta = size;
        }
        if (isSaveLastValue) Settings.SetFloat(saveName, value);
    }

    /// <summary>
    /// Saves even when isSaveLastValue is off; Start then fills in no name, so saveName has to be
    /// set.
    /// </summary>
    public void SaveProgress() => Settings.SetFloat(saveName, value);
}

/// <summary>A yes/no popup that the back key opens; yes quits the program.</summary>
public class ExitGamePopup : Component
{
    public Button? btnYes, btnNo;
    public SceneObject? gShow;
    /// <summary>What "yes" does; the program installs its quit.</summary>
    public static Action Quit = static () => { var w = World.Current; if (w != null) w.Quit(); };

    protected override void Awake()
    {
        // The lambda reads Quit at click time, so an action installed after Awake is still the one
        // that runs.
        if (btnYes != null) btnYes.onClick.AddListener(() => Quit());
        if (btnNo != null) btnNo.onClick.AddListener(Hide);
    }

    protected override void Update()
    {
        if (Input.BackPressed) Show();
    }

    public void Show() { if (gShow != null) gShow.SetActive(true); }
    public void Hide() { if (gShow != null) gShow.SetActive(false); }
}
