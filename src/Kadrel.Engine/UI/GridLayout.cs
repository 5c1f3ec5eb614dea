using System.Numerics;
using Kadrel.Engine.Core;

namespace Kadrel.Engine.UI;

/// <summary>Lays its active children out in rows of fixed-size cells, left to right, top to bottom.</summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(200, 200);

    public Vector2 Spacing { get; set; } = new(20, 20);

    public int Columns { get; set; } = 3;

    public float PaddingTop { get; set; }

    public float PaddingLeft { get; set; }

    /// <summary>Height the laid-out rows take, for a scroll list or a parent that fits its content.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Places the children now; call after adding or removing children.</summary>
    public void Rebuild()
    {
        var index = 0;
        var columns = Math.Max(1, Columns);
        foreach (var child in SceneObject.Children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }

            var row = index / columns;
            var col = index % columns;
            child.Transform.Place(
                new Vector2(0, 0),
                new Vector2(PaddingLeft + (col * (CellSize.X + Spacing.X)), PaddingTop + (row * (CellSize.Y + Spacing.Y))),
                CellSize,
                new Vector2(0, 0));
            index++;
        }

        var rows = (index + columns - 1) / columns;
        ContentHeight = PaddingTop + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
    }

    protected internal override void Start() => Rebuild();
}
