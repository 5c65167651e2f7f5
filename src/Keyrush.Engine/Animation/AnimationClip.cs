/*
 * Turns the JSON of one clip into arrays that can be sampled without further parsing. Read checks
 * and sorts each track's keys and the events, and throws a FormatException naming controller and
 * clip on bad data. Playback then asks a track for the key or the interpolated value at a time;
 * those lookups rely on ascending times and on at least one key per track, both settled in Read.
 * Tracks and events are shared between animators, so the loaded pictures and prepared event
 * arguments cached on them are shared too.
 */
using System.Text.Json;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Animation;

public enum AnimationTrackType { Sprite, Position, Scale, Rotation, Color, Alpha, Active }

/// <summary>Keys of one animated property of the object at <see cref="Path"/> ("" = the animated object).</summary>
public sealed class AnimationTrack
{
    public string Path { get; init; } = "";
    public AnimationTrackType Type { get; init; }
    /// <summary>Key times in seconds, ascending.</summary>
    public float[] Times { get; init; } = Array.Empty<float>();
    /// <summary>Key values, <see cref="Stride"/> floats per key (active keys hold 0 or 1).</summary>
    public float[] Values { get; init; } = Array.Empty<float>();
    /// <summary>Sprite resource paths per key (sprite tracks only).</summary>
    public string[] SpritePaths { get; init; } = Array.Empty<string>();
    /// <summary>
    /// One slot per key, filled on demand by LoadSprites or by the animator. A null slot whose path
    /// is not empty counts as not loaded and is tried again at the next use.
    /// </summary>
    internal object?[]? sprites;

    /// <summary>Loads the pictures of a sprite track's keys that are not loaded yet (shared by every animator).</summary>
    internal void LoadSprites()
    {
        if (Type != AnimationTrackType.Sprite) return;
        var s = sprites ??= new object?[SpritePaths.Length];
        for (int k = 0; k < s.Length; k++)
            if (s[k] is null && SpritePaths[k].Length > 0) s[k] = AnimationTargets.SpriteLoader(SpritePaths[k]);
    }

    /// <summary>
    /// Floats per key, so key k starts at k * Stride in Values. Sprite tracks have 0 because their
    /// keys live in SpritePaths; rotation, alpha and active take the single float of the default
    /// case.
    /// </summary>
    public int Stride => Type switch
    {
        AnimationTrackType.Position or AnimationTrackType.Scale => 3,
        AnimationTrackType.Color => 4,
        AnimationTrackType.Sprite => 0,
        _ => 1,
    };

    /// <summary>
    /// Pictures and on/off states have no in-between value, so these tracks jump at each key.
    /// </summary>
    public bool Steps => Type is AnimationTrackType.Sprite or AnimationTrackType.Active;

    /// <summary>Index of the last key at or before <paramref name="t"/> (0 before the first key).</summary>
    public int KeyAt(float t)
    {
        var times = Times;
        int lo = 0, hi = times.Length - 1;
        // Also covers a track without keys, where times[0] would throw, so a result of 0 does not
        // prove that a key exists.
        if (hi < 0 || t <= times[0]) return 0;
        if (t >= times[hi]) return hi;
        while (lo < hi)
        {
            // Rounding the middle up lets lo = mid make progress when two candidates remain;
            // rounding down would loop forever. With times 0, 0.5, 1 and t = 0.7, mid 1 (0.5)
            // moves lo to 1, mid 2 (1.0) moves hi to 1, and key 1 is returned.
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Writes the value at <paramref name="t"/> into <paramref name="into"/> (linear between keys, held outside them).</summary>
    public void Sample(float t, Span<float> into)
    {
        int n = Stride;
        int k = KeyAt(t);
        var times = Times;
        // Stepping tracks, times at or past the last key and times up to the first key copy one
        // key unchanged. Past this point key k + 1 exists.
        if (Steps || k >= times.Length - 1 || t <= times[k])
        {
            Values.AsSpan(k * n, n).CopyTo(into);
            return;
        }
        float span = times[k + 1] - times[k];
        // Share of the way from key k to the next: with 10 at 0 s and 20 at 2 s, t = 0.5 gives f =
        // 0.25 and the value 12.5.
        float f = span > 0 ? (t - times[k]) / span : 1f;
        for (int i = 0; i < n; i++)
        {
            float a = Values[k * n + i], b = Values[(k + 1) * n + i];
            into[i] = a + (b - a) * f;
        }
    }
}

/// <summary>The argument an animation event carries.</summary>
public enum AnimationEventArgument { None, String, Int, Float, Asset }

/// <summary>A named call at a time of a clip, with one optional argument.</summary>
public sealed class AnimationEvent
{
    public float time { get; init; }
    public string functionName { get; init; } = "";
    public AnimationEventArgument argument { get; init; }
    public string stringParameter { get; init; } = "";
    public int intParameter { get; init; }
    public float floatParameter { get; init; }
    /// <summary>Resource path of an "asset" argument (loaded as the receiving parameter's type).</summary>
    public string assetPath { get; init; } = "";
    /// <summary>
    /// Argument arrays for the reflection call, built by AnimationEvents.Args at first use and
    /// kept, so a repeating event does not allocate or box again.
    /// </summary>
    internal object?[]? eventArgs, stringArgs, intArgs, floatArgs, assetArgs;
    /// <summary>
    /// The parameter type assetArgs was loaded for; a receiver wanting another type causes a new
    /// load.
    /// </summary>
    internal Type? assetArgType;
}

/// <summary>An animation: length, loop flag, tracks and events. Addressed as "Anim/&lt;controller&gt;#&lt;clip&gt;".</summary>
public sealed class AnimationClip
{
    public string Name { get; init; } = "";
    public float Length { get; init; }
    public bool Loop { get; init; }
    /// <summary>The controller file the clip came from.</summary>
    public string ControllerName { get; init; } = "";
    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;
    internal AnimationTrack[] tracks = Array.Empty<AnimationTrack>();
    internal AnimationEvent[] events = Array.Empty<AnimationEvent>();

    public override string ToString() => "AnimationClip " + ControllerName + "#" + Name;

    internal static AnimationClip Read(JsonElement ce, string controller)
    {
        string name = AnimatorController.Str(ce, "name") ?? throw new FormatException("animation controller " + controller + ": a clip has no name");
        FormatException Fault(string what) => new("animation controller " + controller + ", clip " + name + ": " + what);
        float length = AnimatorController.Num(ce, "length") ?? 0f;
        // The negated comparison also rejects NaN, which length < 0 would let through. A missing
        // length counts as 0.
        if (!(length >= 0) || float.IsInfinity(length)) throw Fault("bad length");
        var tracks = new List<AnimationTrack>();
        foreach (var te in AnimatorController.Items(ce, "tracks"))
        {
            var type = (AnimatorController.Str(te, "type") ?? "") switch
            {
                "sprite" => AnimationTrackType.Sprite,
                "position" => AnimationTrackType.Position,
                "scale" => AnimationTrackType.Scale,
                "rotation" => AnimationTrackType.Rotation,
                "color" => AnimationTrackType.Color,
                "alpha" => AnimationTrackType.Alpha,
                "active" => AnimationTrackType.Active,
                var t => throw Fault("unknown track type '" + t + "'"),
            };
            var keys = AnimatorController.Items(te, "keys").ToList();
            // A track without keys is dropped, because Sample and the animator index a key without
            // checking that there is one.
            if (keys.Count == 0) continue;
            // KeyAt searches by halves and needs ascending times; a key without a time counts as
            // 0.
            keys.Sort((a, b) => (AnimatorController.Num(a, "t") ?? 0f).CompareTo(AnimatorController.Num(b, "t") ?? 0f));
            var times = new float[keys.Count];
            // A throwaway track, there only to ask Stride for this type before the value array is
            // sized.
            var probe = new AnimationTrack { Type = type };
            int stride = probe.Stride;
            var values = new float[keys.Count * stride];
            var sprites = type == AnimationTrackType.Sprite ? new string[keys.Count] : Array.Empty<string>();
            for (int i = 0; i < keys.Count; i++)
            {
                var k = keys[i];
                times[i] = AnimatorController.Num(k, "t") ?? 0f;
                // Sprite keys carry a path instead of a value; a missing one becomes empty, and
                // the sprite target is then handed null.
                if (type == AnimationTrackType.Sprite) { sprites[i] = AnimatorController.Str(k, "sprite") ?? ""; continue; }
                if (!k.TryGetProperty("v", out var v)) throw Fault("a " + type + " key has no value");
                ReadValue(v, type, values.AsSpan(i * stride, stride), Fault);
            }
            tracks.Add(new AnimationTrack { Path = AnimatorController.Str(te, "path") ?? "", Type = type, Times = times, Values = values, SpritePaths = sprites });
        }
        var events = new List<AnimationEvent>();
        foreach (var ee in AnimatorController.Items(ce, "events"))
        {
            var fn = AnimatorController.Str(ee, "function");
            if (string.IsNullOrEmpty(fn)) throw Fault("an event has no function");
            var ev = new AnimationEvent { time = AnimatorController.Num(ee, "t") ?? 0f, functionName = fn };
            // The first argument of a fitting JSON kind wins, in the order string, int, float,
            // asset. One of the wrong kind is passed over, and if none fits the argument stays
            // None. An int given as 2.6 is stored as intParameter 3 and floatParameter 2.6.
            if (ee.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
                ev = new AnimationEvent { time = ev.time, functionName = fn, argument = AnimationEventArgument.String, stringParameter = s.GetString() ?? "" };
            else if (ee.TryGetProperty("int", out var iv) && iv.ValueKind == JsonValueKind.Number)
                ev = new AnimationEvent { time = ev.time, functionName = fn, argument = AnimationEventArgument.Int, intParameter = (int)Math.Round(iv.GetDouble()), floatParameter = (float)iv.GetDouble() };
            else if (ee.TryGetProperty("float", out var fv) && fv.ValueKind == JsonValueKind.Number)
                ev = new AnimationEvent { time = ev.time, functionName = fn, argument = AnimationEventArgument.Float, floatParameter = (float)fv.GetDouble() };
            else if (ee.TryGetProperty("asset", out var av) && av.ValueKind is JsonValueKind.String or JsonValueKind.Null)
                ev = new AnimationEvent { time = ev.time, functionName = fn, argument = AnimationEventArgument.Asset, assetPath = av.ValueKind == JsonValueKind.String ? av.GetString() ?? "" : "" };
            events.Add(ev);
        }
        // The animator walks this array front to back, so this is also the order in which events
        // of one pass are sent.
        events.Sort((a, b) => a.time.CompareTo(b.time));
        return new AnimationClip
        {
            Name = name,
            Length = length,
            Loop = ce.TryGetProperty("loop", out var lp) && lp.ValueKind == JsonValueKind.True,
            ControllerName = controller,
            tracks = tracks.ToArray(),
            events = events.ToArray(),
        };
    }

    /// <summary>
    /// Converts one key's JSON value into exactly Stride floats; a shape that does not fit the
    /// track type throws the exception built by the caller's fault function.
    /// </summary>
    static void ReadValue(JsonElement v, AnimationTrackType type, Span<float> into, Func<string, FormatException> fault)
    {
        switch (type)
        {
            case AnimationTrackType.Active:
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw fault("an active key is not true or false");
                into[0] = v.ValueKind == JsonValueKind.True ? 1f : 0f;
                return;
            case AnimationTrackType.Rotation:
            case AnimationTrackType.Alpha:
                if (v.ValueKind != JsonValueKind.Number) throw fault("a " + type + " key is not a number");
                into[0] = (float)v.GetDouble();
                return;
        }
        if (v.ValueKind != JsonValueKind.Array) throw fault("a " + type + " key is not an array");
        int n = v.GetArrayLength();
        // vectors may give two parts (z stays 0 for position, 1 for scale); colours may leave out alpha
        int need = type == AnimationTrackType.Color ? 3 : 2;
        // The span is one stride long, which caps the parts: a position takes 2 or 3, a colour 3
        // or 4.
        if (n < need || n > into.Length) throw fault("a " + type + " key has " + n + " parts");
        // Filled before reading so that left-out parts keep their default: [1, 2] becomes 1, 2, 0
        // as a position and 1, 2, 1 as a scale.
        into.Fill(type == AnimationTrackType.Position ? 0f : 1f);
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw fault("a " + type + " key holds a non-number");
            into[i++] = (float)x.GetDouble();
        }
    }

    internal static Color ToColor(ReadOnlySpan<float> v) => new(v[0], v[1], v[2], v[3]);
}
