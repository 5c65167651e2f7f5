using Keyrush.Engine.Core;
using Keyrush.Engine.Templates;
using Keyrush.Game.Shell;

namespace Keyrush.Game.Boot;

/// <summary>The packaged object templates of the shell: the two loading overlays and the toast.</summary>
public static class ShellTemplates
{
    public static void Register()
    {
        Templates.Register(AlphaLoading.TemplatePath, BuildAlphaLoading);
        Templates.Register(SceneLoading.TemplatePath, BuildSceneLoading);
        Templates.Register(ToastManager.TemplatePath, BuildToast);
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        return so;
    }

    static SceneObject BuildAlphaLoading(Transform? parent)
    {
        var root = new SceneObject(AlphaLoading.TemplatePath);
        if (parent is not null) root.Transform.SetParent(parent, false);
        var bg = Child(root, "bg").AddComponent<FadeImage>();
        bg.Alpha = 0f;
        var text = Child(root, "LoadingText").AddComponent<TextLabel>();
        var overlay = root.AddComponent<AlphaLoading>();
        overlay.bg = bg;
        overlay.loadingText = text;
        return root;
    }

    static SceneObject BuildSceneLoading(Transform? parent)
    {
        var root = new SceneObject(SceneLoading.TemplatePath);
        if (parent is not null) root.Transform.SetParent(parent, false);
        var bg = Child(root, "bg");
        bg.AddComponent<FadeImage>();
        var content = Child(root, "content");
        var text = Child(content, "LoadingText").AddComponent<TextLabel>();
        var overlay = root.AddComponent<SceneLoading>();
        overlay.bg = bg;
        overlay.content = content;
        overlay.loadingText = text;
        return root;
    }

    static SceneObject BuildToast(Transform? parent)
    {
        var root = new SceneObject(ToastManager.TemplatePath);
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.AddComponent<LayoutRect>();
        root.AddComponent<FadeImage>().BlocksTouches = false;
        Child(root, "Text").AddComponent<TextLabel>();
        var toast = root.AddComponent<Toast>();
        toast.startPosition = -400f;
        return root;
    }
}
