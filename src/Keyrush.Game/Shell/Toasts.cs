using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Templates;
using Keyrush.Engine.Tweening;
using Keyrush.Engine.Ui;

namespace Keyrush.Game.Shell;

/// <summary>Objects kept by pool name: take (with a factory when empty), preallocate, recycle. Destroyed entries are skipped.</summary>
public static class NamedPool
{
    static readonly Dictionary<string, List<SceneObject>> pools = new(StringComparer.Ordinal);

    static NamedPool() => EngineStatics.Register(static () => pools.Clear());

    static List<SceneObject> Pool(string name)
    {
        if (!pools.TryGetValue(name, out var list)) pools[name] = list = new List<SceneObject>();
        return list;
    }

    public static int CountFree(string name) => Pool(name).Count(so => so != null);

    public static SceneObject? Take(string name, Func<SceneObject?> factory)
    {
        var list = Pool(name);
        while (list.Count > 0)
        {
            var so = list[^1];
            list.RemoveAt(list.Count - 1);
            if (so != null) return so;
        }
        return factory();
    }

    public static void Preallocate(string name, Func<SceneObject?> factory, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var so = factory();
            if (so == null) return;
            so.SetActive(false);
            Recycle(name, so);
        }
    }

    public static void Recycle(string name, SceneObject so)
    {
        if (so == null) return;
        var list = Pool(name);
        if (!list.Contains(so)) list.Add(so);
    }
}

/// <summary>Takes back a toast object that has finished.</summary>
public interface IToastCache
{
    void backToCache(SceneObject toastObject);
}

/// <summary>
/// Marks the object under which the current scene shows toasts; the latest one wins. The holder is its
/// own screen canvas, drawn above the scene's canvases and below the loading overlays, so place it at the
/// root of the scene (a canvas inside another canvas is drawn as part of the outer one).
/// </summary>
public sealed class ToastHolder : Component
{
    public static ToastHolder? Instance;

    static ToastHolder() => EngineStatics.Register(static () => Instance = null);

    protected override void Awake()
    {
        Instance = this;
        ShellCanvas.Make(SceneObject, ShellCanvas.ToastOrder);
    }
}

/// <summary>Shows short messages over the current scene from a pool of toast objects kept under itself.</summary>
public sealed class ToastManager : Singleton<ToastManager>, IToastCache
{
    public const string TemplatePath = "Toast";
    string poolName = "";

    protected override void Awake()
    {
        base.Awake();
        poolName = SceneObject.Name;
        NamedPool.Preallocate(poolName, createToastObject, 1);
    }

    /// <summary>The pool's name: the manager object's name when it was created.</summary>
    public string PoolName => poolName;

    public SceneObject? createToastObject()
    {
        var so = Templates.Instantiate(TemplatePath, Transform);
        return so;
    }

    public void showToast(string text, bool flag, Action? onDone)
    {
        _ = flag;
        var holder = ToastHolder.Instance;
        if (holder == null)
        {
            Log.Error("Can not find toast holder. Please add one");
            return;
        }
        var so = NamedPool.Take(poolName, createToastObject);
        if (so == null) return;
        so.SetActive(true);
        so.Transform.SetParent(holder.Transform, false);
        so.Transform.LocalScale = Vector3.One;
        so.Transform.Position = Vector3.Zero;
        var toast = so.GetComponent<Toast>();
        if (toast == null)
        {
            Log.Error("Template " + TemplatePath + " has no Toast");
            return;
        }
        toast.showToast(this, text, onDone);
    }

    /// <summary>Back under the kept manager, switched off, into the pool.</summary>
    public void backToCache(SceneObject toastObject)
    {
        if (toastObject == null) return;
        toastObject.SetActive(false);
        toastObject.Transform.SetParent(Transform, false);
        NamedPool.Recycle(poolName, toastObject);
    }
}

/// <summary>
/// One toast: rises 50 units over 2.5 s with a quadratic ease-out (unscaled time, so it also leaves a
/// paused screen), then hands itself back. Its rectangle is the panel drawn behind the label.
/// </summary>
public sealed class Toast : Component
{
    public const float Duration = 2.5f;
    public const float Rise = 50f;
    /// <summary>Room around the label, in canvas units (width and height).</summary>
    public static readonly Vector2 Padding = new(10, 10);

    public string infoText = "";
    public float startPosition = -400f;
    public Label? label;
    public RectTransform? rect;
    public IToastCache? cache;
    public Action? onDone;

    public void showToast(IToastCache toastCache, string text, Action? done)
    {
        cache = toastCache;
        onDone = done;
        infoText = text ?? "";
        var own = GetComponent<Label>();
        label = own != null ? own : GetComponentInChildren<Label>(true);
        rect = Transform as RectTransform;
        if (rect != null) rect.AnchoredPosition = new Vector2(0, startPosition);
        if (label != null)
        {
            label.Text = infoText;
            FitLabel(label);
        }
        Tween.DelayedCall(2 * Time.FixedDeltaTime, fitBackground, unscaledTime: true).SetTarget(this);
        Transform.SetAsLastSibling();
        var so = SceneObject;
        Tween.Kill(so);
        var r = rect;
        if (r == null) return;
        Tween.To(() => r.AnchoredPosition.Y, y => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y), r.AnchoredPosition.Y + Rise, Duration)
            .SetEase(Ease.OutQuad).SetUnscaledTime().SetId(so).SetTarget(so).OnComplete(OnComplete);
    }

    // A label that is not the toast itself takes the size of its one line of text.
    void FitLabel(Label l)
    {
        if (ReferenceEquals(l.SceneObject, SceneObject)) return;
        l.RectTransform.SizeDelta = new Vector2(l.PreferredWidth, l.PreferredHeight);
    }

    /// <summary>Sizes the toast's rectangle to the label's rectangle plus <see cref="Padding"/>.</summary>
    public void fitBackground()
    {
        if (rect == null || label == null) return;
        rect.SizeDelta = label.RectTransform.Size + Padding;
    }

    public void OnComplete()
    {
        SceneObject.SetActive(false);
        if (cache is EngineObject owner ? owner != null : cache != null) cache!.backToCache(SceneObject);
        onDone?.Invoke();
    }
}
