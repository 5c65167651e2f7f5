using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Templates;
using Keyrush.Engine.Tweening;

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

/// <summary>Marks the object under which the current scene shows toasts; the latest one wins.</summary>
public sealed class ToastHolder : Component
{
    public static ToastHolder? Instance;

    static ToastHolder() => EngineStatics.Register(static () => Instance = null);

    protected override void Awake() => Instance = this;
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

/// <summary>One toast: rises 50 units over 2.5 s with a quadratic ease-out, then hands itself back.</summary>
public sealed class Toast : Component
{
    public const float Duration = 2.5f;
    public const float Rise = 50f;

    public string infoText = "";
    public float startPosition = -400f;
    public ITextTarget? label;
    public IRectTarget? rect;
    public IToastCache? cache;
    public Action? onDone;

    bool rising;
    float fromY, elapsed;
    bool fitPending;
    float fitRemaining;

    public void showToast(IToastCache toastCache, string text, Action? done)
    {
        cache = toastCache;
        onDone = done;
        infoText = text ?? "";
        var own = GetComponent<TextLabel>();
        label = own != null ? own : GetComponentInChildren<TextLabel>(true);
        rect = GetComponent<LayoutRect>();
        if (rect != null) rect.AnchoredPosition = new Vector2(0, startPosition);
        if (label != null) label.Text = infoText;
        fitPending = true;
        fitRemaining = 2 * Time.FixedDeltaTime;
        Transform.SetAsLastSibling();
        rising = true;
        elapsed = 0;
        fromY = rect != null ? rect.AnchoredPosition.Y : startPosition;
    }

    public void fitBackground()
    {
        if (rect == null || label == null) return;
        rect.SizeDelta = label.PreferredSize + new Vector2(10, 10);
    }

    protected override void Update()
    {
        if (fitPending)
        {
            fitRemaining -= Time.UnscaledDeltaTime;
            if (fitRemaining <= 0) { fitPending = false; fitBackground(); }
        }
        if (!rising) return;
        elapsed += Time.DeltaTime;
        float t = Math.Min(1f, elapsed / Duration);
        if (rect != null) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, fromY + Rise * Eases.Evaluate(Ease.OutQuad, t));
        if (t >= 1f)
        {
            rising = false;
            OnComplete();
        }
    }

    public void OnComplete()
    {
        SceneObject.SetActive(false);
        if (cache is EngineObject owner ? owner != null : cache != null) cache!.backToCache(SceneObject);
        onDone?.Invoke();
    }
}
