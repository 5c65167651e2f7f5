using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Templates;

namespace Keyrush.Engine.Animation;

/// <summary>Resource loaders of controllers ("Anim/&lt;name&gt;", JSON) and of their clips ("Anim/&lt;name&gt;#&lt;clip&gt;").</summary>
public static class AnimationLoading
{
    static int registered;

    /// <summary>Registers the loaders (idempotent; the animator and the template builder call it too).</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        Assets.RegisterLoader(file => AnimatorController.Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file)), ".json");
        AssetLookup.Register(LoadClip);
        RenderBindings.Install();
    }

    /// <summary>The clip named after '#' in the controller before it; null and a log line when either is missing.</summary>
    public static AnimationClip? LoadClip(string path)
    {
        Register();
        int hash = path.IndexOf('#');
        if (hash <= 0 || hash == path.Length - 1)
        {
            Log.Warning("Animation clip address must be 'Anim/<controller>#<clip>': " + path);
            return null;
        }
        var controller = Assets.Load<AnimatorController>(path[..hash]);
        if (controller is null) return null;
        var clip = controller.GetClip(path[(hash + 1)..]);
        if (clip is null) Log.Warning("Animation clip not found: " + path);
        return clip;
    }
}
