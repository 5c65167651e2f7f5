using Keyrush.Engine.Core;
using Keyrush.Game.Presentation;

namespace Keyrush.Game.Gameplay;

/// <summary>
/// Ticks a list of objects on every beat. At start it subscribes the tick listeners of the objects in
/// <see cref="listTick"/>; alone it counts beats by elapsed frame time, the conductor replaces that
/// count with the song clock.
/// </summary>
public class BPMTick : Component
{
    public int bpm;
    public List<SceneObject> listTick = new();
    public int tickIndex;
    public float elapsed;

    public event Action<int>? onTick;

    readonly List<ITickListener> subscribed = new();

    protected override void Start()
    {
        foreach (var obj in listTick)
        {
            if (obj == null) continue;
            var found = new List<ITickListener>();
            obj.GetComponents(found);
            foreach (var listener in found)
            {
                if (subscribed.Contains(listener)) continue;
                subscribed.Add(listener);
                onTick += listener.Tick;
            }
        }
    }

    protected override void OnDestroy()
    {
        foreach (var listener in subscribed) onTick -= listener.Tick;
        subscribed.Clear();
    }

    public void tick(int tempo) => onTick?.Invoke(tempo);

    protected override void Update() => UpdateBeat();

    /// <summary>The per-frame beat step; the conductor overrides it with the song clock.</summary>
    protected virtual void UpdateBeat()
    {
        if (bpm <= 0) return;
        elapsed += Time.DeltaTime;
        double beat = 60.0 / bpm;
        if (elapsed > beat * tickIndex)
        {
            tickIndex = (int)(elapsed / beat) + 1;
            tick(bpm);
        }
    }
}
