using System.Collections;
using Keyrush.Engine.Routines;

namespace Keyrush.Engine.Core;

/// <summary>
/// A piece of behaviour on a scene object. Messages: Awake (creation), OnEnable, Start, Update,
/// LateUpdate, OnDisable, OnDestroy, OnApplicationPause, OnApplicationQuit.
/// </summary>
public abstract class Component : EngineObject
{
    SceneObject? owner;
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal int runOrder;
    internal long creationOrder;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("component has no object");
    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => owner?.Name ?? "";
        set { if (owner is not null) owner.Name = value; }
    }

    internal void Attach(SceneObject so) => owner = so;
    internal void Detach() => owner = null;

    /// <summary>Enabled components receive per-frame messages while their object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || destroyed) return;
            enabled = value;
            World.Current?.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && owner is not null && owner.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // The world calls the messages through these, so subclasses everywhere override them as `protected`.
    internal void SendAwake() => Awake();
    internal void SendOnEnable() => OnEnable();
    internal void SendStart() => Start();
    internal void SendUpdate() => Update();
    internal void SendLateUpdate() => LateUpdate();
    internal void SendOnDisable() => OnDisable();
    internal void SendOnDestroy() => OnDestroy();
    internal void SendApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void SendApplicationQuit() => OnApplicationQuit();

    // ---- shortcuts ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // ---- routines ----

    /// <summary>Starts a routine on this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Require().Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) World.Current?.Routines.Stop(routine);
    }

    public void StopAllRoutines() => World.Current?.Routines.StopAll(this);

    /// <summary>Shallow copy used by the tree copier; engine bookkeeping is reset by the caller.</summary>
    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.owner = null;
        c.awoken = c.started = c.startQueued = c.enabledCalled = false;
        c.destroyed = c.destroyQueued = false;
        c.instanceId = NextId();
        return c;
    }
}
