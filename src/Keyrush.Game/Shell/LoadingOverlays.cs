using System.Collections;
using System.Globalization;
using Keyrush.Engine.Core;
using Keyrush.Engine.Routines;
using Keyrush.Engine.Templates;
using Keyrush.Engine.Tweening;
using Keyrush.Engine.Ui;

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

    /// <summary>Writes the percentage into <paramref name="label"/> (nothing when there is none).</summary>
    public static void Show(Label? label, int percent, string suffix)
    {
        if (label != null) label.Text = percent.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>
    /// A copy of an overlay's packaged template, kept across scene loads; null (with an error line
    /// when the copy lacks the overlay) when there is none.
    /// </summary>
    internal static T? KeptCopy<T>(string templatePath) where T : Component
    {
        var so = Templates.Instantiate(templatePath);
        if (so == null) return null;
        EngineObject.DontDestroyOnLoad(so);
        var overlay = so.GetComponent<T>();
        if (overlay == null) Log.Error("Template " + templatePath + " has no " + typeof(T).Name);
        return overlay;
    }
}

/// <summary>
/// True while a loading overlay is shown. The overlays' full-screen backgrounds already take the touches
/// that reach the interface; code that reads raw touches asks this before acting on them.
/// </summary>
public static class OverlayTouchBlock
{
    public static bool IsBlocked
        => (AlphaLoading.Current != null && AlphaLoading.Current.IsShown)
        || (SceneLoading.Current != null && SceneLoading.Current.IsShown);
}

/// <summary>
/// The fade overlay: fades in over 0.5 s on <see cref="StartLoading"/>, fades out over 0.5 s on
/// <see cref="EndLoading"/> and destroys itself 0.5 s later. A start cancels a pending close.
/// Fades and the close wait run on unscaled time, so a paused game cannot hold the overlay up.
/// </summary>
public sealed class AlphaLoading : Component
{
    public const string TemplatePath = "AlphaLoadingCanvas";
    public const float FadeSeconds = 0.5f;

    static AlphaLoading? instance;

    public int maxTimeDestroy = 999999;
    public Label? loadingText;
    /// <summary>The full-screen background; while the overlay is shown it is the touch blocker.</summary>
    public Image? bg;
    public int percent;
    public string percentSuffix = "%";
    public int[] percentSteps = (int[])LoadingPercent.Steps.Clone();
    public float elapsed;

    float fadeGoal;
    bool used;
    Tweener<float>? fade;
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
            var overlay = LoadingPercent.KeptCopy<AlphaLoading>(TemplatePath);
            if (overlay != null) instance = overlay;
            return instance;
        }
    }

    bool Fading => fade != null && fade.IsActive;

    /// <summary>True from a start until the close began (and while the background is visible).</summary>
    public bool IsShown
        => closeRoutine == null ? Alpha > 0f || (Fading && fadeGoal > 0f) : Alpha > 0f;

    public bool IsClosing => closeRoutine != null && !closeRoutine.IsDone;

    /// <summary>The background's opacity (0 transparent .. 1 opaque).</summary>
    public float Alpha => bg != null ? bg.Color.A : 0f;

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
        yield return new WaitRealSeconds(FadeSeconds);
        Destroy(SceneObject);
    }

    void FadeTo(float alpha, float duration)
    {
        if (fade != null) { fade.Kill(); fade = null; }
        fadeGoal = alpha;
        var image = bg;
        if (image == null) return;
        if (duration <= 0f) SetAlpha(alpha);
        else
            fade = Tween.To(() => image.Color.A, SetAlpha, alpha, duration)
                .SetEase(Ease.Linear).SetUnscaledTime().SetTarget(image).OnComplete(SyncTouchBlock);
        SyncTouchBlock();
    }

    // The percentage fades with the background.
    void SetAlpha(float alpha)
    {
        if (bg != null) bg.Color = bg.Color with { A = alpha };
        if (loadingText != null) loadingText.Color = loadingText.Color with { A = alpha };
    }

    void SyncTouchBlock()
    {
        if (bg != null) bg.RaycastTarget = IsShown;
    }

    void ShowPercent()
    {
        LoadingPercent.Show(loadingText, percent, percentSuffix);
    }

    protected override void Update()
    {
        percent = LoadingPercent.Advance(percent, percentSteps);
        ShowPercent();
        SyncTouchBlock();
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed > maxTimeDestroy && !IsClosing) fadeOutAndClose();
    }
}

/// <summary>
/// The scene-loading overlay of the scene controllers: panels switched on by <see cref="StartLoading"/>
/// and off 0.2 s after <see cref="EndLoading"/> (real time); kept and reused. A start cancels a pending hide.
/// </summary>
public sealed class SceneLoading : Component
{
    public const string TemplatePath = "SceneLoadingCanvas";
    public const float HideDelay = 0.2f;

    static SceneLoading? instance;

    public Label? loadingText;
    /// <summary>The full-screen background panel; its image takes the touches while it is on.</summary>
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
            var overlay = LoadingPercent.KeptCopy<SceneLoading>(TemplatePath);
            if (overlay == null) return null;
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
        LoadingPercent.Show(loadingText, percent, percentSuffix);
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
        yield return new WaitRealSeconds(HideDelay);
        hideRoutine = null;
        hidePanels();
    }

    protected override void Update()
    {
        percent = LoadingPercent.Advance(percent, percentSteps);
        showPercent();
    }
}
