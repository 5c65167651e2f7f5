/*
 * Logs component messages as "tag:message" in one static list, which tests clear and compare to
 * check order. Two subclasses differ only in run order.
 */
using Keyrush.Engine.Core;

namespace Keyrush.Engine.Tests.Core;

/// <summary>Records every message it receives into a shared journal.</summary>
public class Probe : Component
{
    public static readonly List<string> Journal = new();
    public string Tag = "";
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnStart;

    void Note(string what) => Journal.Add(Tag + ":" + what);
    protected override void Awake() => Note("awake");
    protected override void OnEnable() => Note("enable");
    /// <summary>
    /// The entry is written before the callback, so it is there even when the callback throws.
    /// </summary>
    protected override void Start() { Note("start"); OnStart?.Invoke(this); }
    protected override void Update() { Note("update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
    protected override void OnApplicationPause(bool paused) => Note("pause:" + paused);
}

/// <summary>
/// Lower values run first, and a plain Probe falls between -10 and 10.
/// </summary>
[RunOrder(-10)]
public class EarlyProbe : Probe { }

[RunOrder(10)]
public class LateProbe : Probe { }
