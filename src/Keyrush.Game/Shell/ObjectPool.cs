using System.Reflection;
using Keyrush.Engine.Core;

namespace Keyrush.Game.Shell;

/// <summary>
/// Free and in-use lists of reusable scene objects. The pool never creates objects: the caller
/// instantiates one when <see cref="take"/> gives null and registers it with <see cref="addInUse"/>.
/// Releasing is idempotent, so an object is never listed twice; destroyed entries are skipped.
/// </summary>
public sealed class ObjectPool
{
    public readonly List<SceneObject> freeList = new();
    public readonly List<SceneObject> inUseList = new();

    /// <summary>The oldest live free object, activated and marked in use; null when none is free.</summary>
    public SceneObject? take()
    {
        while (freeList.Count > 0)
        {
            var so = freeList[0];
            freeList.RemoveAt(0);
            if (so == null) continue;
            inUseList.Add(so);
            so.SetActive(true);
            return so;
        }
        return null;
    }

    public void addInUse(SceneObject so)
    {
        if (!inUseList.Contains(so)) inUseList.Add(so);
    }

    /// <summary>Moves the object to the free list (once, however often it is released).</summary>
    public void release(SceneObject so)
    {
        inUseList.Remove(so);
        if (so == null) return;
        if (!freeList.Contains(so)) freeList.Add(so);
    }

    public void release(SceneObject so, bool active)
    {
        if (so != null) so.SetActive(active);
        release(so!);
    }

    public void releaseAll()
    {
        foreach (var so in inUseList)
        {
            if (so == null || freeList.Contains(so)) continue;
            so.SetActive(false);
            freeList.Add(so);
        }
        inUseList.Clear();
    }

    public void destroyAll()
    {
        foreach (var so in inUseList) if (so != null) EngineObject.DestroyImmediate(so);
        foreach (var so in freeList) if (so != null) EngineObject.DestroyImmediate(so);
        inUseList.Clear();
        freeList.Clear();
    }
}

public static class ListUtility
{
    static Random sharedRandom = new();

    public static void shuffle<T>(IList<T> list, Random? generator = null)
    {
        var rng = generator ?? sharedRandom;
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static bool IsNullOrEmpty<T>(ICollection<T>? list) => list == null || list.Count == 0;
}

public static class TypeInstanceFactory
{
    /// <summary>One instance of every concrete subclass of T in T's module, in the module's type order.</summary>
    public static List<T> Resolve<T>(params object?[] constructorArguments) where T : class
    {
        var result = new List<T>();
        foreach (var type in typeof(T).Module.GetTypes())
        {
            if (!type.IsClass || type.IsAbstract || type == typeof(T) || !typeof(T).IsAssignableFrom(type)) continue;
            try
            {
                result.Add((T)Activator.CreateInstance(type, constructorArguments)!);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }
        return result;
    }
}
