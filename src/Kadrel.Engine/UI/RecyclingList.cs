using System.Numerics;
using Kadrel.Engine.Core;

namespace Kadrel.Engine.UI;

/// <summary>What a <see cref="RecyclingList"/> asks its owner: how many items, and to fill row i.</summary>
public interface IRecyclingListSource
{
    int ItemCount { get; }

    void FillRow(SceneObject row, int index);
}

/// <summary>
/// A vertical scroll list that keeps only enough rows to cover its viewport and refills them as
/// they scroll, so a long list costs as much as a short one. Drag or use the wheel to scroll.
/// Rows are built from <see cref="RowTemplate"/> under the child "Content".
/// </summary>
public sealed class RecyclingList : Component
{
    public const float WheelStep = 120f;

    private readonly List<SceneObject> rows = [];
    private readonly List<int> rowIndex = [];
    private SceneObject? content;
    private bool dragging;
    private Vector2 lastPointer;
    private float scroll;
    private bool needsRefresh = true;

    public Template? RowTemplate { get; set; }

    public IRecyclingListSource? Source { get; set; }

    public float RowHeight { get; set; } = 200f;

    public float Spacing { get; set; } = 16f;

    public float Padding { get; set; } = 16f;

    /// <summary>Scroll offset in pixels from the top.</summary>
    public float ScrollOffset => scroll;

    /// <summary>The rows currently built (for tests and tools); inactive ones hold no item.</summary>
    public IReadOnlyList<SceneObject> Rows => rows;

    private float Stride => RowHeight + Spacing;

    public void ScrollToTop()
    {
        scroll = 0;
        needsRefresh = true;
        Layout(force: true);
    }

    /// <summary>Fills every visible row again, after the items changed.</summary>
    public void RefreshVisibleRows()
    {
        needsRefresh = true;
        Layout(force: true);
    }

    /// <summary>The row showing item <paramref name="index"/>, if it is built and visible.</summary>
    public SceneObject? RowFor(int index)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            if (rowIndex[i] == index && rows[i].ActiveSelf)
            {
                return rows[i];
            }
        }

        return null;
    }

    protected internal override void Awake()
    {
        content = SceneObject.FindChild("Content");
        if (content is null)
        {
            content = SceneObject.CreateChild("Content");
            Engine.Instantiate(content, SceneObject);
        }

        content.Transform.AnchorMin = Vector2.Zero;
        content.Transform.AnchorMax = new Vector2(1, 0);
        content.Transform.Pivot = Vector2.Zero;
        content.Transform.SizeDelta = new Vector2(0, 0);
        if (SceneObject.GetComponent<RectMask>() is null)
        {
            SceneObject.AddComponent<RectMask>();
        }
    }

    protected internal override void Update()
    {
        var input = Input;
        var inside = Transform.Contains(input.PointerPosition);
        if (input.PointerPressed && inside)
        {
            dragging = true;
            lastPointer = input.PointerPosition;
        }

        if (dragging)
        {
            var delta = input.PointerPosition.Y - lastPointer.Y;
            lastPointer = input.PointerPosition;
            if (delta != 0)
            {
                ScrollBy(-delta / MathF.Max(0.01f, Transform.WorldScale.Y));
            }

            if (!input.PointerHeld)
            {
                dragging = false;
            }
        }

        if (input.ScrollDelta != 0 && inside)
        {
            ScrollBy(-input.ScrollDelta * WheelStep);
        }

        Layout(force: false);
    }

    private void ScrollBy(float pixels)
    {
        scroll += pixels;
        needsRefresh = true;
    }

    private void Layout(bool force)
    {
        if (!needsRefresh && !force)
        {
            return;
        }

        needsRefresh = false;
        if (content is null || Source is null || RowTemplate is null)
        {
            return;
        }

        var count = Math.Max(0, Source.ItemCount);

        // A list opened this frame has not been laid out yet: size it now, not next frame.
        Transform.Refresh();
        var viewport = Transform.Size.Y;
        var total = count == 0 ? 0 : (2 * Padding) + (count * Stride) - Spacing;
        scroll = Math.Clamp(scroll, 0, MathF.Max(0, total - viewport));
        content.Transform.SizeDelta = new Vector2(0, total);
        content.Transform.AnchoredPosition = new Vector2(0, -scroll);

        var needed = Math.Min(count, (int)MathF.Ceiling(viewport / Stride) + 1);
        while (rows.Count < needed)
        {
            rows.Add(Engine.Instantiate(RowTemplate, content));
            rowIndex.Add(-1);
        }

        var first = Math.Max(0, (int)((scroll - Padding) / Stride));
        for (var k = 0; k < rows.Count; k++)
        {
            var index = first + k;
            var row = rows[k];
            if (index >= count || k >= needed)
            {
                row.SetActive(false);
                rowIndex[k] = -1;
                continue;
            }

            row.SetActive(true);
            var t = row.Transform;
            t.AnchorMin = Vector2.Zero;
            t.AnchorMax = new Vector2(1, 0);
            t.Pivot = new Vector2(0.5f, 0);
            t.SizeDelta = new Vector2(-2 * Padding, RowHeight);
            t.AnchoredPosition = new Vector2(0, Padding + (index * Stride));
            if (rowIndex[k] != index || force)
            {
                rowIndex[k] = index;
                Source.FillRow(row, index);
            }
        }
    }
}
