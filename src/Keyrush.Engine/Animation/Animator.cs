/*
 * Plays a controller's states on a scene object and reports where it stands. AnimatorSystem calls
 * Advance, which moves the state time, sends the events passed, takes at most one transition and
 * then applies the pose through track bindings kept per clip. Parameter calls, Play and the state
 * query first go through EnsureBound, which restarts the animator when the controller field has
 * changed. Event methods may call back into the animator, so Enter counts entries and a running
 * frame stops once that count has moved.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Animation;

/// <summary>What an animator reports about the state it is in.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly int shortNameHash;
    public readonly int fullPathHash;
    /// <summary>Passes through the state so far: the fraction is the position in the clip, and it grows past 1 (on loops and after a one-shot ends).</summary>
    public readonly float normalizedTime;
    /// <summary>Seconds of one pass at speed 1.</summary>
    public readonly float length;
    /// <summary>The state's own speed.</summary>
    public readonly float speed;
    /// <summary>The value of the state's speed parameter (1 without one).</summary>
    public readonly float speedMultiplier;
    public readonly bool loop;

    internal AnimatorStateInfo(AnimatorState s, float normalizedTime, float multiplier)
    {
        shortNameHash = s.NameHash;
        fullPathHash = s.FullPathHash;
        this.normalizedTime = normalizedTime;
        length = s.Length;
        speed = s.Speed;
        speedMultiplier = multiplier;
        loop = s.Loop;
    }

    /// <summary>True when the state is called <paramref name="name"/> (plain, or "Base Layer." + name).</summary>
    public bool IsName(string name)
    {
        // The default struct, which GetCurrentStateInfo returns when there is no state, has hash 0
        // and so matches no name.
        if (string.IsNullOrEmpty(name) || fullPathHash == 0) return false;
        int h = AnimatorController.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters, the current state, instant
/// transitions, clip tracks and events. Advanced once a frame on scaled time by the animation system.
/// Switching the object or the component on restarts it in the default state with fresh parameters.
/// </summary>
public sealed class Animator : Component, IRosterMember
{
    /// <summary>The controller to run (set from templates as "Anim/&lt;name&gt;").</summary>
    public AnimatorController? controller;

    /// <summary>
    /// Runs before the first animator is created, so the loaders for controllers and clips are
    /// registered by then.
    /// </summary>
    static Animator() => AnimationLoading.Register();

    /// <summary>
    /// The controller that the arrays, the current state and the bindings below belong to. It can
    /// differ from the controller field between an assignment and the next Rebind.
    /// </summary>
    AnimatorController? bound;
    /// <summary>
    /// Three parallel arrays indexed by parameter position. Each parameter uses the one for its
    /// type; bools and triggers share flags.
    /// </summary>
    float[] floats = Array.Empty<float>();
    int[] ints = Array.Empty<int>();
    bool[] flags = Array.Empty<bool>();
    /// <summary>
    /// Index into the controller's StateArray, -1 while no state is entered.
    /// </summary>
    int current = -1;
    /// <summary>
    /// Seconds spent in the state, scaled by speed and not wrapped at the clip's end, so that
    /// passes can be counted.
    /// </summary>
    float stateTime;
    /// <summary>
    /// True from an entry at time 0 until the next Advance has sent its events, so that an event at
    /// time 0 is not missed.
    /// </summary>
    bool eventsFromStart;
    /// <summary>
    /// Goes up with each Enter. Comparing it with an earlier copy shows that an event method
    /// changed the state, even when it entered the same state again.
    /// </summary>
    int entryCount;
    int rosterIndex = -1;
    int IRosterMember.RosterIndex { get => rosterIndex; set => rosterIndex = value; }
    Dictionary<AnimationClip, BoundTrack[]> bindings = new();
    /// <summary>
    /// Event names already warned about, so a looping clip does not log the same missing receiver
    /// on every pass.
    /// </summary>
    HashSet<string>? missingReceivers;
    /// <summary>
    /// Scratch space for Sample; four floats fit the widest track, colour.
    /// </summary>
    readonly float[] sample = new float[4];

    sealed class BoundTrack
    {
        public AnimationTrack Track = null!;
        public SceneObject? Object;
        public Component? Target;
        public Action<Component, object?>? SetSprite;
        public Func<Component, Color>? GetColor;
        public Action<Component, Color>? SetColor;
        /// <summary>
        /// Key last applied by a sprite or active track. KeyAt does not return -1, so this value
        /// makes the next pose apply its key.
        /// </summary>
        public int LastKey = -1;
    }

    /// <summary>The running controller; setting it replaces the controller and restarts in its default state.</summary>
    public AnimatorController? RuntimeController
    {
        get => controller;
        set
        {
            controller = value;
            // Clearing bound forces a restart even when the same controller is assigned. On a
            // disabled animator it waits for EnsureBound or OnEnable.
            bound = null;
            if (IsActiveAndEnabled) Rebind();
        }
    }

    public bool HasController => controller is not null;

    protected override void OnEnable()
    {
        // Rebinding first means the default pose is in place before the system advances this
        // animator.
        Rebind();
        AnimatorSystem.For(World.Require()).Add(this);
    }

    protected override void OnDisable()
    {
        // Looks the system up without creating one, and does nothing when there is no world.
        if (World.Current is { } w) w.GetSystem<AnimatorSystem>()?.Remove(this);
    }

    /// <summary>Parameters to their defaults, the default state from its start, its first pose applied.</summary>
    void Rebind()
    {
        bound = controller;
        // a fresh table: a copied animator must not share (or clear) its original's bindings
        bindings = new Dictionary<AnimationClip, BoundTrack[]>();
        missingReceivers = null;
        current = -1;
        if (bound is null) return;
        var ps = bound.ParameterArray;
        // Arrays of the right length are reused; the loop below overwrites all their values.
        if (floats.Length != ps.Length)
        {
            floats = new float[ps.Length];
            ints = new int[ps.Length];
            flags = new bool[ps.Length];
        }
        for (int i = 0; i < ps.Length; i++)
        {
            floats[i] = ps[i].DefaultFloat;
            ints[i] = ps[i].DefaultInt;
            flags[i] = ps[i].DefaultBool;
        }
        Enter(bound.DefaultStateIndex, 0f);
        ApplyPose(force: true);
    }

    /// <summary>
    /// Binds every clip of the controller to this object's tree and loads every picture they show, so
    /// that the first play of a state later on loads and allocates nothing.
    /// </summary>
    public void PrepareClips()
    {
        EnsureBound();
        if (bound is null) return;
        var clips = bound.clips;
        for (int c = 0; c < clips.Length; c++)
        {
            var tracks = Bind(clips[c]);
            for (int i = 0; i < tracks.Length; i++) tracks[i].Track.LoadSprites();
        }
    }

    void EnsureBound()
    {
        // The controller field is public and can be written directly, which runs no code, so the
        // change is noticed here at the next use.
        if (!ReferenceEquals(bound, controller)) Rebind();
    }

    // ---- parameters ----

    public bool HasParameter(string name) => controller is not null && controller.FindParameter(name) >= 0;

    /// <summary>
    /// Turns a name into an index for the parameter arrays, or logs a warning and returns -1.
    /// Setters then do nothing, and getters return 0 or false.
    /// </summary>
    int Param(string name, AnimatorParameterType type)
    {
        EnsureBound();
        if (bound is null) { Log.Warning("Animator on '" + Name + "' has no controller (parameter '" + name + "')"); return -1; }
        int i = bound.FindParameter(name);
        if (i < 0) { Log.Warning("Parameter '" + name + "' does not exist."); return -1; }
        var t = bound.ParameterArray[i].Type;
        // Bool calls also accept a trigger, since both live in flags, but trigger calls do not
        // accept a bool.
        if (t != type && !(type == AnimatorParameterType.Bool && t == AnimatorParameterType.Trigger))
        {
            Log.Warning("Parameter '" + name + "' is a " + t + ", not a " + type + ".");
            return -1;
        }
        return i;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) flags[i] = true; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) flags[i] = false; }
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorParameterType.Float); if (i >= 0) floats[i] = value; }
    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float); return i >= 0 ? floats[i] : 0f; }
    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool); if (i >= 0) flags[i] = value; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool); return i >= 0 && flags[i]; }
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int); if (i >= 0) ints[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int); return i >= 0 ? ints[i] : 0; }

    /// <summary>Whether a trigger is waiting to be used (for tests and tools).</summary>
    public bool IsTriggerSet(string name)
    {
        // Unlike Param, this logs nothing and does not check the type, so a bool that is on also
        // gives true.
        EnsureBound();
        int i = bound is null ? -1 : bound.FindParameter(name);
        return i >= 0 && flags[i];
    }

    // ---- states ----

    public bool HasState(string name) => controller is not null && controller.FindState(name) >= 0;
    /// <summary>
    /// States live on layer 0 alone; other layer numbers give false.
    /// </summary>
    public bool HasState(int layer, int stateHash) => layer == 0 && controller is not null && controller.FindStateByHash(stateHash) >= 0;

    /// <summary>Jumps to <paramref name="stateName"/> at <paramref name="normalizedTime"/> now: state info and pose are current at once.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(stateName, 0, normalizedTime);

    public void Play(string stateName, int layer, float normalizedTime)
    {
        EnsureBound();
        if (bound is null) { Log.Warning("Animator on '" + Name + "' has no controller to play '" + stateName + "'"); return; }
        int i = bound.FindState(stateName);
        if (i < 0) { Log.Warning("Animator on '" + Name + "': state '" + stateName + "' could not be found"); return; }
        // Math.Max passes NaN on, and a NaN state time would stay NaN in each later frame, so such
        // input starts at 0.
        if (float.IsNaN(normalizedTime) || float.IsInfinity(normalizedTime)) normalizedTime = 0f;
        // The fraction refers to the state's length: 0.5 in a 2 s state starts at 1 s. Values
        // above 1 are kept as passes already made. Events up to a start time above 0 are not sent.
        Enter(i, Math.Max(0f, normalizedTime) * bound.StateArray[i].Length);
        ApplyPose(force: true);
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        EnsureBound();
        if (bound is null || current < 0) return default;
        var s = bound.StateArray[current];
        // Not wrapped: 2.5 s in a 1 s state reports 2.5, the middle of the third pass.
        return new AnimatorStateInfo(s, stateTime / s.Length, SpeedMultiplier(s));
    }

    /// <summary>Transitions are instant, so an animator is never between states.</summary>
    public bool IsInTransition(int layer = 0) => false;

    public string CurrentStateName => bound is not null && current >= 0 ? bound.StateArray[current].Name : "";

    float SpeedMultiplier(AnimatorState s) => s.speedParameterIndex >= 0 ? floats[s.speedParameterIndex] : 1f;

    /// <summary>
    /// Moves to a state, or restarts it when it is the current one. Callers apply the pose
    /// afterwards.
    /// </summary>
    void Enter(int state, float time)
    {
        current = state;
        stateTime = time;
        eventsFromStart = time <= 0f;
        entryCount++;
        // Forgets the applied keys so that the next pose sets pictures and active flags again,
        // even when the key index equals the one last shown.
        foreach (var kv in bindings)
            foreach (var b in kv.Value) b.LastKey = -1;
    }

    // ---- per frame ----

    /// <summary>Advances by <paramref name="dt"/> seconds: events passed, then one transition, then the pose.</summary>
    internal void Advance(float dt)
    {
        EnsureBound();
        if (bound is null || current < 0) return;
        var s = bound.StateArray[current];
        float before = stateTime;
        // The factors multiply: speed 2 with a parameter of 0.5 runs at normal rate. A negative
        // product runs the state backwards.
        float rate = s.Speed * SpeedMultiplier(s);
        // A float parameter can hold NaN or infinity; the state then stands still instead of
        // losing its time for good.
        if (!float.IsFinite(rate)) rate = 0f;
        stateTime += dt * rate;
        int entry = entryCount;
        // Running backwards sends no events. Standing still passes the test, so an event at time 0
        // goes out after entry even when dt is 0.
        if (s.Clip is { } clip && clip.events.Length > 0 && stateTime >= before)
        {
            FireEvents(clip, before, stateTime, eventsFromStart, entry);
            if (entry != entryCount || !IsActiveAndEnabled) return; // an event moved or switched off the animator
        }
        // Cleared before TakeTransition, because Enter may set it again for the new state.
        eventsFromStart = false;
        TakeTransition(s);
        if (!IsActiveAndEnabled) return;
        // After a transition this already shows the new state's first pose. Otherwise sprite and
        // active tracks still on the same key are left alone.
        ApplyPose(force: false);
    }

    /// <summary>
    /// Sends the events after a, up to and including b. The event at a itself went out in the frame
    /// that ended there, so it counts only when inclusive. Sending stops once Fire returns false,
    /// because the rest belongs to a state that was left or an animator that is off.
    /// </summary>
    void FireEvents(AnimationClip clip, float a, float b, bool inclusive, int entry)
    {
        var evs = clip.events;
        float len = clip.Length;
        if (!clip.Loop || len <= 0f)
        {
            for (int i = 0; i < evs.Length; i++)
            {
                float t = evs[i].time;
                if ((inclusive ? t >= a : t > a) && t <= b && !Fire(evs[i], clip, entry)) return;
            }
            return;
        }
        if (b - a >= len)
        {
            // the frame covers a whole pass: every event once, in clip order
            for (int i = 0; i < evs.Length; i++)
                if (!Fire(evs[i], clip, entry)) return;
            return;
        }
        // Folds a into the clip and keeps the frame's length, so pb can exceed len. With len 1, a
        // = 2.9 and b = 3.2, pa is 0.9 and pb is 1.2, and the events after 0.9 go out first.
        float pa = a - MathF.Floor(a / len) * len;
        float pb = pa + (b - a);
        for (int i = 0; i < evs.Length; i++)
        {
            float t = evs[i].time;
            if ((inclusive ? t >= pa : t > pa) && t <= pb && !Fire(evs[i], clip, entry)) return;
        }
        if (pb >= len)
        {
            // wrapped into the next pass: the events from its start up to where the frame ended
            float end = pb - len;
            for (int i = 0; i < evs.Length; i++)
                if (evs[i].time <= end && !Fire(evs[i], clip, entry)) return;
        }
    }

    /// <summary>Sends one event; false when the animator was moved, switched off or destroyed by it.</summary>
    bool Fire(AnimationEvent ev, AnimationClip clip, int entry)
    {
        var so = SceneObject;
        if (!AnimationEvents.Send(so, ev, clip.Name))
        {
            missingReceivers ??= new HashSet<string>(StringComparer.Ordinal);
            if (missingReceivers.Add(ev.functionName))
                Log.Warning("Animation event '" + ev.functionName + "' of clip " + clip.Name + " has no receiver on '" + so.Name + "'");
        }
        return entry == entryCount && IsActiveAndEnabled;
    }

    /// <summary>
    /// Takes at most one transition: those from any state come before the state's own, each list in
    /// array order, and the first that holds wins.
    /// </summary>
    void TakeTransition(AnimatorState s)
    {
        var any = bound!.anyTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            // Without this check, a transition from any state whose conditions stay true would
            // restart its own target each frame.
            if (t.toIndex == current && !t.CanSelf) continue;
            if (Holds(t)) { Take(t); return; }
        }
        var own = s.transitions;
        for (int i = 0; i < own.Length; i++)
            if (Holds(own[i])) { Take(own[i]); return; }
    }

    bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime is float exit)
        {
            var s = bound!.StateArray[current];
            // Exit time counts passes, not seconds, and is not wrapped: 0.75 holds from three
            // quarters of the first pass onwards, in later passes too. The small margin absorbs
            // rounding just below the mark.
            if (stateTime / s.Length < exit - 1e-6f) return false;
        }
        var cs = t.conditions;
        // All conditions must hold, and an empty list does. Triggers are only read here; Take uses
        // them up.
        for (int i = 0; i < cs.Length; i++)
        {
            var c = cs[i];
            int p = c.parameterIndex;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.Trigger or AnimatorConditionMode.If => flags[p],
                AnimatorConditionMode.IfNot => !flags[p],
                _ => Compare(c, bound!.ParameterArray[p].Type == AnimatorParameterType.Int ? ints[p] : floats[p]),
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Ints arrive converted to float. The modes that Holds answers from flags do not get here.
    /// </summary>
    static bool Compare(AnimatorCondition c, float v) => c.Mode switch
    {
        AnimatorConditionMode.Greater => v > c.Threshold,
        AnimatorConditionMode.Less => v < c.Threshold,
        AnimatorConditionMode.Equals => v == c.Threshold,
        AnimatorConditionMode.NotEqual => v != c.Threshold,
        _ => false,
    };

    void Take(AnimatorTransition t)
    {
        var ps = bound!.ParameterArray;
        // Only triggers named by the taken transition are used up; others stay set for later
        // frames.
        foreach (var c in t.conditions)
            if (ps[c.parameterIndex].Type == AnimatorParameterType.Trigger) flags[c.parameterIndex] = false;
        // Frame time left over after the transition is dropped: the new state starts at exactly 0.
        Enter(t.toIndex, 0f);
    }

    // ---- pose ----

    void ApplyPose(bool force)
    {
        if (bound is null || current < 0) return;
        var clip = bound.StateArray[current].Clip;
        if (clip is null || clip.tracks.Length == 0) return;
        // Time within the clip: a loop wraps, so 2.5 s in a 1 s clip gives 0.5, while a one-shot
        // stays at its end. A clip of length 0 stays at time 0, which also avoids dividing by it.
        float t = clip.Length <= 0f ? 0f : clip.Loop ? stateTime - MathF.Floor(stateTime / clip.Length) * clip.Length : Math.Min(stateTime, clip.Length);
        var tracks = Bind(clip);
        for (int i = 0; i < tracks.Length; i++)
        {
            var b = tracks[i];
            if (b.Object is null) continue; // the path names no object
            // A destroyed object is looked up again by path, since another may have taken its
            // place. If none is found, Object becomes null and the track is skipped from then on.
            if (b.Object.IsDestroyed && !Rebind(b)) continue;
            ApplyTrack(b, t, force);
            // Applying a track runs other code, such as SetActive or an adapter's setter, which
            // may destroy this animator.
            if (IsDestroyed) return;
        }
    }

    /// <summary>
    /// Resolves a clip's tracks once and keeps the result, including paths that found nothing: a
    /// child added under such a path later is seen only after a restart.
    /// </summary>
    BoundTrack[] Bind(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var arr)) return arr;
        arr = new BoundTrack[clip.tracks.Length];
        for (int i = 0; i < arr.Length; i++)
        {
            arr[i] = new BoundTrack { Track = clip.tracks[i] };
            Rebind(arr[i]);
        }
        bindings[clip] = arr;
        return arr;
    }

    /// <summary>
    /// Finds a track's object by path and, for pictures and colours, the component to write to.
    /// True means the object exists; Target may still be null, and ApplyTrack then skips the track.
    /// </summary>
    bool Rebind(BoundTrack b)
    {
        var path = b.Track.Path;
        var tr = path.Length == 0 ? Transform : Transform.Find(path);
        b.Object = tr == null ? null : tr.SceneObject;
        b.Target = null;
        b.LastKey = -1;
        if (b.Object == null) return false;
        switch (b.Track.Type)
        {
            case AnimationTrackType.Sprite:
                AnimationTargets.FindSprite(b.Object, out b.Target, out b.SetSprite);
                break;
            case AnimationTrackType.Color:
            case AnimationTrackType.Alpha:
                AnimationTargets.FindColor(b.Object, out b.Target, out b.GetColor, out b.SetColor);
                break;
        }
        return true;
    }

    void ApplyTrack(BoundTrack b, float t, bool force)
    {
        var track = b.Track;
        var so = b.Object!;
        Span<float> v = sample;
        switch (track.Type)
        {
            case AnimationTrackType.Sprite:
            {
                if (b.Target == null || b.Target.IsDestroyed) return;
                int k = track.KeyAt(t);
                // Between keys the picture is not set again, so a change made by other code lasts
                // until the next key.
                if (k == b.LastKey && !force) return;
                b.LastKey = k;
                var sprites = track.sprites ??= new object?[track.SpritePaths.Length];
                var sp = sprites[k];
                // The slot belongs to the shared track, so the first animator to show a key loads
                // its picture for the others. PrepareClips does this ahead of time.
                if (sp is null && track.SpritePaths[k].Length > 0) sprites[k] = sp = AnimationTargets.SpriteLoader(track.SpritePaths[k]);
                b.SetSprite!(b.Target, sp);
                return;
            }
            case AnimationTrackType.Active:
            {
                int k = track.KeyAt(t);
                if (k == b.LastKey && !force) return;
                b.LastKey = k;
                // Active tracks have a stride of 1, so the key index is also the value index; 0.5
                // separates the stored 0 and 1.
                so.SetActive(track.Values[k] > 0.5f);
                return;
            }
            case AnimationTrackType.Position:
            {
                track.Sample(t, v);
                var p = new Vector3(v[0], v[1], v[2]);
                // Compared first so that a held pose does not run the setter each frame; scale,
                // rotation and colour do the same.
                if (so.Transform.LocalPosition != p) so.Transform.LocalPosition = p;
                return;
            }
            case AnimationTrackType.Scale:
            {
                track.Sample(t, v);
                var p = new Vector3(v[0], v[1], v[2]);
                if (so.Transform.LocalScale != p) so.Transform.LocalScale = p;
                return;
            }
            case AnimationTrackType.Rotation:
            {
                track.Sample(t, v);
                if (so.Transform.LocalRotationZ != v[0]) so.Transform.LocalRotationZ = v[0];
                return;
            }
            case AnimationTrackType.Color:
            {
                if (b.Target == null || b.Target.IsDestroyed) return;
                track.Sample(t, v);
                var c = new Color(v[0], v[1], v[2], v[3]);
                if (b.GetColor!(b.Target) != c) b.SetColor!(b.Target, c);
                return;
            }
            case AnimationTrackType.Alpha:
            {
                if (b.Target == null || b.Target.IsDestroyed) return;
                track.Sample(t, v);
                var c = b.GetColor!(b.Target);
                // Only alpha is replaced, so the red, green and blue set by code or by an earlier
                // track stay.
                if (c.A != v[0]) b.SetColor!(b.Target, c.WithAlpha(v[0]));
                return;
            }
        }
    }
}

/// <summary>Advances every enabled animator once a frame, in the animation phase, on scaled time.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    readonly ComponentRoster<Animator> animators = new("animator", 64);

    /// <summary>
    /// OnEnable comes through here and so creates the system when the world has none yet; OnDisable
    /// only looks for an existing one.
    /// </summary>
    public static AnimatorSystem For(World world) => world.EnsureSystem(FramePhase.Animation, static () => new AnimatorSystem());

    public int Count => animators.Count;

    internal void Add(Animator a) => animators.Add(a);

    internal void Remove(Animator a) => animators.Remove(a);

    /// <summary>
    /// The static lambda captures nothing, so running the animators creates no new delegate each
    /// frame.
    /// </summary>
    public void Run(World world) => animators.Run(static (a, dt) => a.Advance(dt));
}
