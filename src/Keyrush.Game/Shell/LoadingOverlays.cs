using System.Collections;
using Keyrush.Engine.Core;
using Keyrush.Engine.Routines;
using Keyrush.Engine.Templates;

namespace Keyrush.Game.Shell;

/// <summary>The self-advancing percentage both overlays show.</summary>
public static class LoadingPercent
{
    public static readonly int[] Steps = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 2, 3, 4, 5];

    /// <summary>One frame's step: a random increment of the table while at most 98, capped at 99.</summary>
    public static int Advance(int percent, int[] steps)
    {
        if (percent > 98) return percent;
        return Math.Min(99, percent + steps[Rng.Range(0, steps.Length)]);
    }
}

/// <summary>True while a loading overlay is shown; touches are then taken by the overlay.</summary>
public static class OverlayTouchBlock
{
    public static bool IsBlocked
        => (AlphaLoading.Current != null && AlphaLoading.Current.IsShown)
        || (SceneLoading.Current != null && SceneLoading.Current.IsShown);
}

/// <summary>
/// The fade overlay: fades in over 0.5 s on <see cref="StartLoading"/>, fades out over 0.5 s on
/// <see cref="EndLoading"/> and destroys itself 0.5 s later. A start cancels a pending close.
/// </summary>
public sealed class AlphaLoading : Component
{
    public const string TemplatePath = "AlphaLoadingCanvas";
    public const float FadeSeconds = 0.5f;

    static AlphaLoading? instance;

    public int maxTimeDestroy = 999999;
    public ITextTarget? loadingText;
    public FadeImage? bg;
    public int percent;
    public string percentSuffix = "%";
    public int[] percentSteps = (int[])LoadingPercent.Steps.Clone();
    public float elapsed;

    float fadeFrom, fadeTo, fadeTime, fadeDuration;
    bool fading, used;
    Routine? closeRoutine;

    static AlphaLoading() => EngineStatics.Register(static () => instance = null);

    /// <summary>The live overlay, or null (no new one is made).</summary>
    public static AlphaLoading? Current => instance != null ? instance : null;

    /// <summary>The overlay in use; a fresh one from the packaged template when there is none.</summary>
    public static AlphaLoading? Instance
    {
        get
        {
            if (instance != null) return instance;
            var so = Templates.Instantiate(TemplatePath);
            if (so == null) return null;
            DontDestroyOnLoad(so);
            var overlay = so.GetComponent<AlphaLoading>();
            if (overlay == null) Log.Error("Template " + TemplatePath + " has no AlphaLoading");
            else instance = overlay;
            return instance;
        }
    }

    /// <summary>True from a start until the close began (and while the background is visible).</summary>
    public bool IsShown => closeRoutine == null ? (bg != null && bg.Alpha > 0f) || (fading && fadeTo > 0f) : bg != null && bg.Alpha > 0f;

    public bool IsClosing => closeRoutine != null && !closeRoutine.IsDone;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (!used) resetOverlay();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void StartLoading()
    {
        used = true;
        if (IsClosing)
        {
            // A start right after an end: keep the overlay and count again from 0.
            StopRoutine(closeRoutine);
            closeRoutine = null;
            percent = 0;
        }
        resetOverlay();
        FadeTo(1f, FadeSeconds);
    }

    public void EndLoading()
    {
        used = true;
        fadeOutAndClose();
    }

    public void resetOverlay()
    {
        ShowPercent();
        elapsed = 0;
        FadeTo(0f, 0f);
    }

    public void fadeOutAndClose()
    {
        FadeTo(0f, FadeSeconds);
        percent = 100;
        if (!IsClosing) closeRoutine = StartRoutine(closeRoutineBody());
    }

    IEnumerator closeRoutineBody()
    {
        yield return new WaitSeconds(FadeSeconds);
        Destroy(SceneObject);
    }

    void FadeTo(float alpha, float duration)
    {
        if (bg == null) return;
        if (duration <= 0f)
        {
            bg.Alpha = alpha;
            fading = false;
            return;
        }
        (fadeFrom, fadeTo, fadeTime, fadeDuration, fading) = (bg.Alpha, alpha, 0f, duration, true);
    }

    void ShowPercent()
    {
        if (loadingText != null) loadingText.Text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + percentSuffix;
    }

    protected override void Update()
    {
        percent = LoadingPercent.Advance(percent, percentSteps);
        ShowPercent();
        if (fading && bg != null)
        {
            fadeTime += Time.DeltaTime;
            float t = Math.Min(1f, fadeTime / fadeDuration);
            bg.Alpha = fadeFrom + (fadeTo - fadeFrom) * t;
            if (t >= 1f) fading = false;
        }
        elapsed += Time.DeltaTime;
        if (elapsed > maxTimeDestroy && !IsClosing) fadeOutAndClose();
    }
}

/// <summary>
/// The scene-loading overlay of the scene controllers: panels switched on by <see cref="StartLoading"/>
/// and off 0.2 s after <see cref="EndLoading"/>; kept and reused. A start cancels a pending hide.
/// </summary>
public sealed class SceneLoading : Component
{
    public const string TemplatePath = "SceneLoadingCanvas";
    public const float HideDelay = 0.2f;

    static SceneLoading? instance;

    public ITextTarget? loadingText;
    public SceneObject? bg;
    public SceneObject? content;
    public int percent;
    public string percentSuffix = "%";
    public int[] percentSteps = (int[])LoadingPercent.Steps.Clone();

    Routine? hideRoutine;

    static SceneLoading() => EngineStatics.Register(static () => instance = null);

    public static SceneLoading? Current => instance != null ? instance : null;

    public static SceneLoading? Instance
    {
        get
        {
            if (instance != null) return instance;
            var so = Templates.Instantiate(TemplatePath);
            if (so == null) return null;
            DontDestroyOnLoad(so);
            var overlay = so.GetComponent<SceneLoading>();
            if (overlay == null)
            {
                Log.Error("Template " + TemplatePath + " has no SceneLoading");
                return null;
            }
            instance = overlay;
            overlay.finishLoading();
            return instance;
        }
    }

    public bool IsShown => bg != null && bg.ActiveSelf;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    protected override void Start() => showPercent();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void StartLoading()
    {
        if (hideRoutine != null) { StopRoutine(hideRoutine); hideRoutine = null; }
        percent = 0;
        showPercent();
        showPanels();
    }

    public void EndLoading() => finishLoading();

    public void showPercent()
    {
        if (loadingText != null) loadingText.Text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + percentSuffix;
    }

    public void showPanels()
    {
        if (bg != null) bg.SetActive(true);
        if (content != null) content.SetActive(true);
    }

    public void hidePanels()
    {
        if (bg != null) bg.SetActive(false);
        if (content != null) content.SetActive(false);
    }

    public void finishLoading()
    {
        percent = 100;
        if (hideRoutine != null) StopRoutine(hideRoutine);
        hideRoutine = StartRoutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return new WaitSeconds(HideDelay);
        hideRoutine = null;
        hidePanels();
    }

    protected override void Update()
    {
        percent = LoadingPercent.Advance(percent, percentSteps);
        showPercent();
    }
}
