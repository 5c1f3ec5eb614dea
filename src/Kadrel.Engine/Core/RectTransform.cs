using System.Numerics;

namespace Kadrel.Engine.Core;

/// <summary>
/// The rectangle of a scene object, laid out inside its parent's rectangle the way interface
/// layouts usually are: anchors (0..1 of the parent, y down), a pivot (0..1 of its own size),
/// a size added to the anchored span, a position of the pivot from the anchor point, a local
/// scale and a clockwise rotation in degrees around the pivot.
/// </summary>
public sealed class RectTransform
{
    private Matrix3x2 world = Matrix3x2.Identity;
    private Matrix3x2 inverseWorld = Matrix3x2.Identity;

    internal RectTransform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Vector2 AnchorMin
    {
        get;
        set => Set(ref field, value);
    } = new(0.5f, 0.5f);

    public Vector2 AnchorMax
    {
        get;
        set => Set(ref field, value);
    } = new(0.5f, 0.5f);

    public Vector2 Pivot
    {
        get;
        set => Set(ref field, value);
    } = new(0.5f, 0.5f);

    /// <summary>Size added to the span between the anchors (the whole size when they meet).</summary>
    public Vector2 SizeDelta
    {
        get;
        set => Set(ref field, value);
    } = new(100, 100);

    /// <summary>Position of the pivot relative to the anchor point, in parent pixels.</summary>
    public Vector2 AnchoredPosition
    {
        get;
        set => Set(ref field, value);
    }

    public Vector2 LocalScale
    {
        get;
        set => Set(ref field, value);
    } = Vector2.One;

    public float Rotation
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Owner.Moved();
            }
        }
    }

    /// <summary>The resolved size in the parent's pixels (before scale).</summary>
    public Vector2 Size { get; private set; } = new(100, 100);

    /// <summary>Top-left corner of the rectangle relative to the pivot, in local pixels.</summary>
    public Vector2 LocalMin => -Pivot * Size;

    /// <summary>Local space (origin at the pivot, pixels) to canvas space.</summary>
    public Matrix3x2 World => world;

    /// <summary>Canvas position of the pivot.</summary>
    public Vector2 WorldPosition => world.Translation;

    /// <summary>The accumulated scale of this object and its parents.</summary>
    public Vector2 WorldScale { get; private set; } = Vector2.One;

    /// <summary>The accumulated rotation of this object and its parents, in degrees.</summary>
    public float WorldRotation { get; private set; }

    /// <summary>Centre of the rectangle on the canvas.</summary>
    public Vector2 WorldCenter => Vector2.Transform(LocalMin + (Size * 0.5f), world);

    /// <summary>Places the pivot at a fixed spot of the parent: anchors and pivot at one point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with the given insets (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Moves the pivot to a canvas position, whatever the parents' transforms.</summary>
    public void SetWorldPosition(Vector2 canvasPosition)
    {
        var parent = Owner.Parent?.Transform;
        if (parent is null)
        {
            AnchoredPosition += canvasPosition - WorldPosition;
            return;
        }

        var inParent = Vector2.Transform(canvasPosition, parent.inverseWorld);
        var anchorPoint = AnchorPoint(parent);
        AnchoredPosition = inParent - anchorPoint;
        Recompute(parent);
    }

    /// <summary>Maps a canvas point into this object's local space (origin at the pivot).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, inverseWorld);

    /// <summary>True when the canvas point falls inside the rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var p = CanvasToLocal(canvasPoint);
        var min = LocalMin;
        return p.X >= min.X && p.Y >= min.Y && p.X <= min.X + Size.X && p.Y <= min.Y + Size.Y;
    }

    /// <summary>
    /// Resolves this rectangle and its parents' now, for code that needs a fresh size in the
    /// middle of a frame (an object just built, before the next layout pass).
    /// </summary>
    public void Refresh()
    {
        var parent = Owner.Parent?.Transform;
        parent?.Refresh();
        Recompute(parent);
    }

    /// <summary>Resolves size and world matrix from the parent; the draw pass calls it top-down.</summary>
    internal void Recompute(RectTransform? parent)
    {
        Vector2 parentSize;
        Matrix3x2 parentWorld;
        Vector2 parentScale;
        float parentRotation;
        if (parent is null)
        {
            // A root lays out on the canvas of its engine (of this thread's, while it is being built).
            parentSize = (Owner.Engine ?? GameEngine.Current)?.Settings.CanvasSize ?? Vector2.Zero;
            parentWorld = Matrix3x2.CreateTranslation(parentSize * 0.5f);
            parentScale = Vector2.One;
            parentRotation = 0;
        }
        else
        {
            parentSize = parent.Size;
            parentWorld = parent.world;
            parentScale = parent.WorldScale;
            parentRotation = parent.WorldRotation;
        }

        Size = ((AnchorMax - AnchorMin) * parentSize) + SizeDelta;
        var pivotInParent = AnchorPoint(parent, parentSize) + AnchoredPosition;
        var local = Matrix3x2.CreateScale(LocalScale)
            * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(pivotInParent);
        world = local * parentWorld;
        Matrix3x2.Invert(world, out inverseWorld);
        WorldScale = parentScale * LocalScale;
        WorldRotation = parentRotation + Rotation;
    }

    /// <summary>Stores a layout value; a change has the next layout pass run.</summary>
    private void Set(ref Vector2 stored, Vector2 value)
    {
        if (stored != value)
        {
            stored = value;
            Owner.Moved();
        }
    }

    private Vector2 AnchorPoint(RectTransform parent) => AnchorPoint(parent, parent.Size);

    private Vector2 AnchorPoint(RectTransform? parent, Vector2 parentSize)
    {
        // Parent local space has its origin at the parent's pivot; the canvas root's is its centre.
        var parentMin = parent?.LocalMin ?? (-parentSize * 0.5f);
        var anchorMid = (AnchorMin + AnchorMax) * 0.5f;
        var spanCentreOffset = (AnchorMax - AnchorMin) * parentSize * (Pivot - new Vector2(0.5f, 0.5f));
        return parentMin + (anchorMid * parentSize) + spanCentreOffset;
    }
}
