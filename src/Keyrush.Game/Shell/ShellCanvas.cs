using System.Numerics;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Ui;

namespace Keyrush.Game.Shell;

/// <summary>
/// The shell's own canvases: the loading overlays on top of everything, the toasts just below them,
/// and the layout every game screen shares (1080 x 1920 reference, following the width in portrait and
/// the height in wide windows).
/// </summary>
public static class ShellCanvas
{
    /// <summary>Sorting order of the loading overlays: above every other canvas.</summary>
    public const int OverlayOrder = 30000;
    /// <summary>Sorting order of the toast holder: above the screens and popups, below the overlays.</summary>
    public const int ToastOrder = 29000;

    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Makes <paramref name="so"/> a screen canvas with the shared scaler and the given order.</summary>
    public static Canvas Make(SceneObject so, int sortingOrder)
    {
        var scaler = so.GetComponent<CanvasScaler>();
        if (scaler == null)
        {
            scaler = so.AddComponent<CanvasScaler>();
            scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = ReferenceResolution;
            scaler.MatchWidthOrHeight = Screen.Width * 16 > Screen.Height * 9 ? 1f : 0f;
        }
        if (so.GetComponent<PortraitMatch>() == null) so.AddComponent<PortraitMatch>();
        var canvas = so.GetComponent<Canvas>();
        if (canvas == null) canvas = so.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.UpdateLayout();
        return canvas;
    }

    /// <summary>A child object with a rectangle transform.</summary>
    public static RectTransform Child(Transform parent, string name)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A child rectangle that fills its parent.</summary>
    public static RectTransform FullScreenChild(Transform parent, string name)
    {
        var rt = Child(parent, name);
        rt.Stretch();
        return rt;
    }

    /// <summary>A packaged sprite when the content has it, else null without a log line (the caller draws a plain shape).</summary>
    public static Sprite? OptionalSprite(string path)
        => Assets.Exists<Sprite>(path) ? Assets.Load<Sprite>(path) : null;
}

/// <summary>Follows the width while the window is 9:16 or taller, the height when it is wider, so a portrait layout stays whole.</summary>
public sealed class PortraitMatch : Component
{
    int seenVersion = -1;
    CanvasScaler? scaler;

    protected override void Awake() => scaler = GetComponent<CanvasScaler>();

    protected override void Update()
    {
        if (scaler == null || Screen.Version == seenVersion) return;
        seenVersion = Screen.Version;
        scaler.MatchWidthOrHeight = Screen.Width * 16 > Screen.Height * 9 ? 1f : 0f;
    }
}
