using System.Numerics;
using Keyrush.Engine.Core;

namespace Keyrush.Engine.Ui;

/// <summary>Size hints for layout groups. A negative value means "not set".</summary>
public sealed class LayoutElement : Component
{
    public float PreferredHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    /// <summary>Leaves the object out of its parent's layout.</summary>
    public bool IgnoreLayout { get; set; }
}

/// <summary>Base of components that place their active children; run by the canvas before drawing (children's groups first).</summary>
public abstract class LayoutGroup : Component
{
    internal static int LiveCount;

    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; }
    /// <summary>Sets the group's own height to what its children need (content of a scroll view).</summary>
    public bool FitHeight { get; set; }

    public RectTransform RectTransform => UiUtil.RequireRect(this);

    protected override void Awake() => UiUtil.RequireRect(this);
    protected override void OnEnable() => LiveCount++;
    protected override void OnDisable() => LiveCount--;

    /// <summary>Places the children now.</summary>
    public abstract void Arrange();

    protected static bool Included(RectTransform child, out LayoutElement? hint)
    {
        hint = child.GetComponent<LayoutElement>();
        if (!child.SceneObject.ActiveSelf) return false;
        return hint == null || !hint.IgnoreLayout || !hint.Enabled;
    }

    /// <summary>A child's height for layout: its layout element's preferred height, a label's preferred height, or its current height.</summary>
    protected static float PreferredHeightOf(RectTransform child, LayoutElement? hint)
    {
        if (hint != null && hint.Enabled && hint.PreferredHeight >= 0) return hint.PreferredHeight;
        return child.Rect.Height;
    }

    protected void FitOwnHeight(float height)
    {
        if (!FitHeight) return;
        var rt = RectTransform;
        if (MathF.Abs(rt.Rect.Height - height) > 0.001f) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    internal static void ResetStatics() => LiveCount = 0;
}

/// <summary>Stacks the children from the top, each at its preferred height; optionally stretched to the width.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    public bool ExpandWidth { get; set; } = true;

    public override void Arrange()
    {
        var rt = RectTransform;
        var r = rt.Rect;
        float y = PaddingTop;
        bool first = true;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !Included(c, out var hint)) continue;
            if (!first) y += Spacing;
            first = false;
            float h = PreferredHeightOf(c, hint);
            float w = ExpandWidth ? r.Width - PaddingLeft - PaddingRight : c.Rect.Width;
            c.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(PaddingLeft, -y), new Vector2(w, h));
            y += h;
        }
        FitOwnHeight(y + PaddingBottom);
    }
}

/// <summary>Places the children in cells of <see cref="CellSize"/>, row by row from the top left, <see cref="Columns"/> to a row.</summary>
public sealed class GridLayout : LayoutGroup
{
    int columns = 1;

    public Vector2 CellSize { get; set; } = new(100, 100);
    /// <summary>Gap between cells (x between columns, y between rows).</summary>
    public Vector2 CellSpacing { get; set; }
    public int Columns { get => columns; set => columns = Math.Max(1, value); }

    public override void Arrange()
    {
        var rt = RectTransform;
        int n = 0;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !Included(c, out _)) continue;
            int col = n % columns, row = n / columns;
            var pos = new Vector2(PaddingLeft + col * (CellSize.X + CellSpacing.X), -(PaddingTop + row * (CellSize.Y + CellSpacing.Y)));
            c.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), pos, CellSize);
            n++;
        }
        int rows = (n + columns - 1) / columns;
        FitOwnHeight(PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y);
    }
}
