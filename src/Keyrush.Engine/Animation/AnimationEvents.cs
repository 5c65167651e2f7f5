/*
 * Calls the component methods named by animation events through reflection. Send goes over the
 * components of an object, asks Find for the best overload on each component's type and invokes it
 * with the arguments Args prepares. Find's answers stay in a static table until Reset, while the
 * argument arrays are kept on the event itself. Exceptions from a receiver are logged, so one
 * failing component does not keep the event from the next.
 */
using System.Reflection;
using Keyrush.Engine.Core;
using Keyrush.Engine.Templates;

namespace Keyrush.Engine.Animation;

/// <summary>
/// Delivers animation events by name to the components of the animated object: every component with a
/// public instance method of that name receives it. A method taking the event itself, or one argument
/// matching the event's argument (string, int, float, or a resource type for an asset path), is
/// preferred; otherwise a method without parameters is called. Methods are looked up once per type and
/// name.
/// </summary>
internal static class AnimationEvents
{
    enum ParamKind { None, Event, String, Int, Float, Asset }

    sealed record Receiver(MethodInfo Method, ParamKind Kind, Type? ParamType);

    /// <summary>
    /// The argument kind is part of the key because it decides which overload wins. A null entry
    /// records that the type has no fitting method, so a miss is not searched again either.
    /// </summary>
    static readonly Dictionary<(Type, string, AnimationEventArgument), Receiver?> cache = new();
    static readonly object?[] empty = Array.Empty<object?>();

    static Receiver? Find(Type type, string name, AnimationEventArgument arg)
    {
        var key = (type, name, arg);
        if (cache.TryGetValue(key, out var r)) return r;
        Receiver? best = null;
        int bestScore = -1;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // An open generic method cannot be invoked without type arguments, so it is no
            // candidate.
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            Receiver? cand = null;
            int score = -1;
            if (ps.Length == 0) { cand = new Receiver(m, ParamKind.None, null); score = 1; }
            else if (ps.Length == 1)
            {
                var pt = ps[0].ParameterType;
                if (pt == typeof(AnimationEvent)) { cand = new Receiver(m, ParamKind.Event, pt); score = 3; }
                else if (pt == typeof(string) && arg is AnimationEventArgument.String or AnimationEventArgument.None) { cand = new Receiver(m, ParamKind.String, pt); score = 2; }
                else if (pt == typeof(string) && arg is AnimationEventArgument.Asset) { cand = new Receiver(m, ParamKind.String, pt); score = 1; }
                else if (pt == typeof(int) && arg is AnimationEventArgument.Int or AnimationEventArgument.None) { cand = new Receiver(m, ParamKind.Int, pt); score = 2; }
                else if (pt == typeof(float) && arg is AnimationEventArgument.Float or AnimationEventArgument.Int or AnimationEventArgument.None) { cand = new Receiver(m, ParamKind.Float, pt); score = arg == AnimationEventArgument.Float ? 2 : 1; }
                else if (arg == AnimationEventArgument.Asset && pt.IsClass && pt != typeof(string)) { cand = new Receiver(m, ParamKind.Asset, pt); score = 2; }
                else if (arg == AnimationEventArgument.None && pt.IsClass) { cand = new Receiver(m, ParamKind.Asset, pt); score = 0; }
            }
            // Only a higher score replaces the best, so on a tie the method that reflection lists
            // first stays. For an int event, Hit(int) scores 2 and beats Hit(float) and Hit() with
            // 1 each; Hit(AnimationEvent) would beat them all with 3.
            if (cand is not null && score > bestScore) { best = cand; bestScore = score; }
        }
        cache[key] = best;
        return best;
    }

    /// <summary>Sends <paramref name="ev"/> to the components of <paramref name="so"/>; false when none has the method.</summary>
    public static bool Send(SceneObject so, AnimationEvent ev, string clipName)
    {
        bool any = false;
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var r = Find(c.GetType(), ev.functionName, ev.argument);
            if (r is null) continue;
            // Set before the call: a receiver that throws still counts as found, so the animator
            // does not warn that it is missing.
            any = true;
            try { r.Method.Invoke(c, Args(ev, r)); }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                // Reflection wraps what the method threw; the inner exception holds the real cause
                // and stack.
                Log.Exception(ex.InnerException, "animation event " + ev.functionName + " (" + clipName + ") on '" + so.Name + "'");
            }
            catch (Exception ex) { Log.Exception(ex, "animation event " + ev.functionName + " (" + clipName + ") on '" + so.Name + "'"); }
            // The method may have destroyed the object, and its remaining components then get no
            // event.
            if (so.IsDestroyed) break;
        }
        return any;
    }

    static object?[] Args(AnimationEvent ev, Receiver r)
    {
        switch (r.Kind)
        {
            case ParamKind.None: return empty;
            case ParamKind.Event: return ev.eventArgs ??= new object?[] { ev };
            case ParamKind.String: return ev.stringArgs ??= new object?[] { ev.argument == AnimationEventArgument.Asset ? ev.assetPath : ev.stringParameter };
            case ParamKind.Int: return ev.intArgs ??= new object?[] { ev.intParameter };
            // An int event passes its rounded number here: 3 for a 2.6 in the file.
            case ParamKind.Float: return ev.floatArgs ??= new object?[] { ev.argument == AnimationEventArgument.Int ? (float)ev.intParameter : ev.floatParameter };
            default:
                // Only the result for the last requested type is kept. A null result is kept as
                // well, so it is not loaded again for that type.
                if (ev.assetArgs is null || ev.assetArgType != r.ParamType)
                {
                    ev.assetArgType = r.ParamType;
                    object? asset = ev.assetPath.Length == 0 ? null : AssetLookup.Load(r.ParamType!, ev.assetPath);
                    ev.assetArgs = new object?[] { asset };
                }
                return ev.assetArgs;
        }
    }

    internal static void Reset() => cache.Clear();
}
