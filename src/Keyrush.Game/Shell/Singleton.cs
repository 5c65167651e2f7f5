using Keyrush.Engine.Core;
using Keyrush.Engine.Ui;

namespace Keyrush.Game.Shell;

/// <summary>
/// A scene component reached through <see cref="Instance"/>: the one that registered itself, else the
/// one found in the loaded scenes, else a new kept object. After the application began to quit it
/// returns null; when the registered instance is destroyed, the next call finds or creates a fresh one.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    static T? instance;
    static readonly object lockObject = new();
    static bool applicationIsQuitting;

    static Singleton() => EngineStatics.Register(static () => { instance = null; applicationIsQuitting = false; });

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting || (World.Current != null && World.Current.IsQuitting))
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (lockObject)
            {
                if (instance != null) return instance;
                instance = FindFirstObjectOfType<T>();
                if (FindObjectsOfType<T>().Count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return instance;
                }
                if (instance == null)
                {
                    var so = new SceneObject("(singleton) " + typeof(T).FullName);
                    instance = so.AddComponent<T>();
                    if (instance is Singleton<T> created) created.onInstanceCreated();
                    DontDestroyOnLoad(so);
                    Log.Info("[Singleton] An instance of " + typeof(T) + " is needed in the scene, so '" + so
                        + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    Log.Info("[Singleton] Using instance already created: " + instance.SceneObject.Name);
                    DontDestroyOnLoad(instance.SceneObject);
                }
                return instance;
            }
        }
    }

    /// <summary>Run once on an object that <see cref="Instance"/> created itself.</summary>
    protected virtual void onInstanceCreated() { }

    protected override void Awake()
    {
        instance = this as T;
    }

    protected override void OnApplicationQuit()
    {
        applicationIsQuitting = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>
/// A lighter single-instance component: <see cref="Instance"/> never returns null, and a duplicate
/// created later removes itself at creation. Derived classes put their creation work in
/// <see cref="OnSingletonAwake"/>, which runs only on the kept instance.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : Component, new()
{
    static T? instance;

    static SingletonComponent() => EngineStatics.Register(static () => instance = null);

    public static T Instance
    {
        get
        {
            if (instance != null) return instance;
            instance = FindFirstObjectOfType<T>();
            if (instance == null)
            {
                var so = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                instance = so.AddComponent<T>();
            }
            DontDestroyOnLoad(instance.SceneObject);
            return instance;
        }
    }

    protected sealed override void Awake()
    {
        if (ensureSingleInstance()) OnSingletonAwake();
    }

    /// <summary>Creation work of the kept instance; never runs on a removed duplicate.</summary>
    protected virtual void OnSingletonAwake() { }

    /// <summary>True when this is the instance; otherwise removes this component (not its object) and answers false.</summary>
    protected bool ensureSingleInstance()
    {
        if (instance == null) instance = this as T;
        if (ReferenceEquals(Instance, this)) return true;
        DestroyImmediate(this);
        return false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>A component that caches its object and transforms.</summary>
public abstract class GameBehaviour : Component
{
    SceneObject? cachedObject;
    Transform? cachedTransform;
    RectTransform? cachedRect;

    public SceneObject CachedObject => cachedObject != null ? cachedObject! : (cachedObject = SceneObject);

    public Transform CachedTransform => cachedTransform != null ? cachedTransform! : (cachedTransform = Transform);

    /// <summary>The transform when it is a rectangle transform, else null (looked up again on the next read).</summary>
    public RectTransform? CachedRectTransform
    {
        get
        {
            if (cachedRect != null) return cachedRect;
            cachedRect = CachedTransform as RectTransform;
            return cachedRect;
        }
    }
}
