using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Tweening;

namespace Keyrush.Engine.Ui;

/// <summary>What a <see cref="RecyclingList"/> asks of the data it shows.</summary>
public interface IRecyclingListSource
{
    int GetCellCount(RecyclingList list);
    /// <summary>The height of cell <paramref name="dataIndex"/> in canvas units.</summary>
    float GetCellSize(RecyclingList list, int dataIndex);
    /// <summary>
    /// The cell object for <paramref name="dataIndex"/>: take one with <see cref="RecyclingList.GetCell"/> (a
    /// recycled one of the template's kind, or a new copy) and fill it.
    /// </summary>
    RecyclingCell GetCellView(RecyclingList list, int dataIndex, int cellIndex);
}

/// <summary>A row of a recycling list. Cells of the same <see cref="TemplateId"/> are reused for one another.</summary>
public class RecyclingCell : Component
{
    /// <summary>The pool the cell goes back to; the object's name when empty.</summary>
    public string TemplateId { get; set; } = "";
    /// <summary>The data row the cell shows now (-1 while pooled).</summary>
    public int DataIndex { get; internal set; } = -1;
    /// <summary>The n-th cell made by the list (stable for the cell's life).</summary>
    public int CellIndex { get; internal set; } = -1;

    internal string PoolKey => TemplateId.Length > 0 ? TemplateId : Name;

    public RectTransform RectTransform => UiUtil.RequireRect(this);
}

/// <summary>
/// A vertical scroll view that makes objects only for the rows in view. The data source gives the number
/// of rows, each row's height and the cell for a row; cells that scroll out are switched off and go back
/// to a pool per template, and are switched on again when reused (their enable message runs each time).
/// Rows are stacked from the top of <see cref="ScrollView.Content"/> with <see cref="Spacing"/> between them.
/// </summary>
public sealed class RecyclingList : ScrollView
{
    Dictionary<string, List<RecyclingCell>> pools = new();
    List<RecyclingCell> active = new();
    float[] positions = Array.Empty<float>();
    float[] sizes = Array.Empty<float>();
    int count;
    int cellsMade;
    bool refreshing;
    // jump in progress
    bool jumping;
    float jumpFrom, jumpTo, jumpTime, jumpElapsed;
    Ease jumpEase;
    Action? jumpDone;

    public IRecyclingListSource? Source { get; set; }
    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public int CellCount => count;
    public IReadOnlyList<RecyclingCell> ActiveCells => active;
    /// <summary>The first row at least partly in view (-1 when there are no rows).</summary>
    public int StartDataIndex { get; private set; } = -1;
    /// <summary>The last row at least partly in view (-1 when there are no rows).</summary>
    public int EndDataIndex { get; private set; } = -1;
    public bool IsJumping => jumping;

    protected override void Awake()
    {
        base.Awake();
        // a copied list starts with its own pools; copied cells under the content go to them
        pools = new Dictionary<string, List<RecyclingCell>>();
        active = new List<RecyclingCell>();
        positions = Array.Empty<float>();
        sizes = Array.Empty<float>();
        count = 0;
        var content = Content;
        if (content != null)
            for (int i = 0; i < content.ChildCount; i++)
            {
                var cell = content.GetChild(i).SceneObject.GetComponent<RecyclingCell>();
                if (cell != null) Recycle(cell);
            }
    }

    /// <summary>A cell of <paramref name="template"/>'s kind: a pooled one switched on again, or a new copy under the content.</summary>
    public RecyclingCell GetCell(RecyclingCell template)
    {
        if (template == null) throw new ArgumentNullException(nameof(template));
        var key = template.PoolKey;
        if (pools.TryGetValue(key, out var pool))
        {
            while (pool.Count > 0)
            {
                var cell = pool[^1];
                pool.RemoveAt(pool.Count - 1);
                if (cell == null) continue;
                cell.SceneObject.SetActive(true);
                return cell;
            }
        }
        var parent = Content != null ? (Transform)Content : Transform;
        var made = EngineObject.Instantiate(template, parent);
        made.TemplateId = key;
        made.CellIndex = cellsMade++;
        made.SceneObject.SetActive(true);
        return made;
    }

    /// <summary>Asks the source again for the rows and rebuilds the visible cells, keeping the scroll distance (clamped).</summary>
    public void ReloadData()
    {
        jumping = false;
        float keep = Content != null ? ScrolledDistance : 0;
        for (int i = active.Count - 1; i >= 0; i--) Recycle(active[i]);
        active.Clear();
        Measure();
        if (Content != null)
        {
            float range = ScrollRange;
            base.SetScrolledDistance(Math.Clamp(keep, 0, range));
        }
        Refresh();
    }

    void Measure()
    {
        var src = Source;
        int n = 0;
        if (src is not null)
        {
            try { n = Math.Max(0, src.GetCellCount(this)); }
            catch (Exception ex) { Log.Exception(ex, "recycling list cell count"); }
        }
        count = n;
        if (positions.Length < n) { positions = new float[n]; sizes = new float[n]; }
        float y = PaddingTop;
        for (int i = 0; i < n; i++)
        {
            float s = 0;
            try { s = src!.GetCellSize(this, i); }
            catch (Exception ex) { Log.Exception(ex, "recycling list cell size"); }
            if (!(s >= 0) || float.IsInfinity(s)) s = 0;
            if (i > 0) y += Spacing;
            positions[i] = y;
            sizes[i] = s;
            y += s;
        }
        y += PaddingBottom;
        var content = Content;
        if (content != null)
        {
            var p = content.AnchoredPosition;
            content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), p, new Vector2(0, y));
        }
    }

    /// <summary>The top of row <paramref name="dataIndex"/> below the content's top.</summary>
    public float GetCellPosition(int dataIndex) => (uint)dataIndex < (uint)count ? positions[dataIndex] : 0;
    public float GetCellSize(int dataIndex) => (uint)dataIndex < (uint)count ? sizes[dataIndex] : 0;

    /// <summary>
    /// Scrolls so row <paramref name="dataIndex"/> lands at the top of the view (moved down by
    /// <paramref name="viewOffset"/> × the view's height and up by <paramref name="cellOffset"/> × the row's
    /// height), clamped to the ends. With a <paramref name="time"/> above 0 it glides there with
    /// <paramref name="ease"/> on unscaled time; otherwise it jumps at once. <paramref name="done"/> runs at the end.
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float viewOffset = 0, float cellOffset = 0, float time = 0, Ease ease = Ease.Linear, Action? done = null)
    {
        if (Content == null || count == 0) { done?.Invoke(); return; }
        dataIndex = Math.Clamp(dataIndex, 0, count - 1);
        float target = positions[dataIndex] - viewOffset * ViewportHeight + cellOffset * sizes[dataIndex];
        target = Math.Clamp(target, 0, ScrollRange);
        StopMovement();
        if (time <= 0)
        {
            jumping = false;
            SetScrolledDistance(target);
            done?.Invoke();
            return;
        }
        jumping = true;
        jumpFrom = ScrolledDistance;
        jumpTo = target;
        jumpTime = time;
        jumpElapsed = 0;
        jumpEase = ease;
        jumpDone = done;
    }

    protected override void LateUpdate()
    {
        if (jumping)
        {
            if (IsDragging) jumping = false;
            else
            {
                jumpElapsed += Time.UnscaledDeltaTime;
                float t = Math.Clamp(jumpElapsed / jumpTime, 0, 1);
                SetScrolledDistance(jumpFrom + (jumpTo - jumpFrom) * Eases.Evaluate(jumpEase, t));
                StopMovement();
                if (t >= 1)
                {
                    jumping = false;
                    var d = jumpDone;
                    jumpDone = null;
                    d?.Invoke();
                }
                return;
            }
        }
        base.LateUpdate();
    }

    protected override void OnScrolled() => Refresh();

    /// <summary>Brings the cells in line with the rows in view.</summary>
    public void Refresh()
    {
        if (refreshing || Content == null) return;
        refreshing = true;
        try
        {
            if (count == 0)
            {
                StartDataIndex = EndDataIndex = -1;
                for (int i = active.Count - 1; i >= 0; i--) Recycle(active[i]);
                active.Clear();
                return;
            }
            float top = ScrolledDistance, bottom = top + ViewportHeight;
            int first = FirstEndingAfter(top);
            int last = first;
            while (last + 1 < count && positions[last + 1] < bottom) last++;
            StartDataIndex = first;
            EndDataIndex = last;
            for (int i = active.Count - 1; i >= 0; i--)
            {
                var c = active[i];
                if (c == null) { active.RemoveAt(i); continue; }
                if (c.DataIndex < first || c.DataIndex > last) { active.RemoveAt(i); Recycle(c); }
            }
            for (int d = first; d <= last; d++)
            {
                if (IsShown(d)) continue;
                RecyclingCell? cell = null;
                try { cell = Source?.GetCellView(this, d, cellsMade); }
                catch (Exception ex) { Log.Exception(ex, "recycling list cell " + d); }
                if (cell == null) continue;
                if (!cell.SceneObject.ActiveSelf) cell.SceneObject.SetActive(true);
                if (!ReferenceEquals(cell.Transform.Parent, Content)) cell.Transform.SetParent(Content, false);
                cell.DataIndex = d;
                cell.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -positions[d]), new Vector2(0, sizes[d]));
                InsertActive(cell);
            }
        }
        finally { refreshing = false; }
    }

    bool IsShown(int dataIndex)
    {
        for (int i = 0; i < active.Count; i++) if (active[i].DataIndex == dataIndex) return true;
        return false;
    }

    void InsertActive(RecyclingCell cell)
    {
        int i = active.Count;
        while (i > 0 && active[i - 1].DataIndex > cell.DataIndex) i--;
        active.Insert(i, cell);
    }

    /// <summary>The first row whose bottom lies below <paramref name="y"/> (binary search).</summary>
    int FirstEndingAfter(float y)
    {
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (positions[mid] + sizes[mid] > y) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    void Recycle(RecyclingCell cell)
    {
        if (cell == null) return;
        cell.DataIndex = -1;
        cell.SceneObject.SetActive(false);
        if (!pools.TryGetValue(cell.PoolKey, out var pool)) pools[cell.PoolKey] = pool = new List<RecyclingCell>();
        if (!pool.Contains(cell)) pool.Add(cell);
    }
}
