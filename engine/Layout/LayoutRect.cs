using System.Numerics;
using Engine.Scenes;

namespace Engine.Layout;

/// <summary>
/// The layout rectangle of a scene object inside its parent's rectangle (the screen for a
/// root object). Coordinates are pixels with (0, 0) at the bottom-left and y upwards.
/// Anchors are fractions of the parent's size, the pivot a fraction of this element's size,
/// the anchored position the offset of the pivot from the anchors, and the size delta the
/// size minus the span between the anchors. World values are computed on first read after
/// a change and cached until this rectangle, a parent or the screen changes.
/// </summary>
public sealed class LayoutRect
{
    private readonly SceneObject owner;
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 scale = Vector2.One;
    private float rotation;

    private bool dirty = true;
    private Vector2 size;
    private Matrix3x2 world;
    private Matrix3x2 worldInverse;
    private bool invertible;

    internal LayoutRect(SceneObject owner) => this.owner = owner;

    /// <summary>Lower-left anchor, fractions of the parent's width and height.</summary>
    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }

    /// <summary>Upper-right anchor, fractions of the parent's width and height.</summary>
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }

    /// <summary>The point of this rectangle (fractions of its own size) that the position places.</summary>
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    /// <summary>Offset in pixels of the pivot from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }

    /// <summary>Size in pixels minus the span between the anchors.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>Scale about the pivot (1, 1 for none).</summary>
    public Vector2 Scale { get => scale; set => Set(ref scale, value); }

    /// <summary>Rotation about the pivot in degrees, counter-clockwise on screen.</summary>
    public float Rotation { get => rotation; set => Set(ref rotation, value); }

    /// <summary>Width and height in pixels, before scale.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return size;
        }
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>Maps this rectangle's local space (origin at the pivot, unscaled pixels) to screen space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            Refresh();
            return world;
        }
    }

    /// <summary>Lower-left corner of the rectangle in its own space (origin at the pivot).</summary>
    public Vector2 LocalMin => -Size * pivot;

    /// <summary>Upper-right corner of the rectangle in its own space (origin at the pivot).</summary>
    public Vector2 LocalMax => Size * (Vector2.One - pivot);

    /// <summary>Screen position of the pivot.</summary>
    public Vector2 WorldPivot => Vector2.Transform(Vector2.Zero, WorldMatrix);

    /// <summary>Screen position of the rectangle's centre.</summary>
    public Vector2 WorldCenter => Vector2.Transform((LocalMin + LocalMax) * 0.5f, WorldMatrix);

    /// <summary>The four screen corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] WorldCorners()
    {
        var m = WorldMatrix;
        Vector2 min = LocalMin, max = LocalMax;
        return
        [
            Vector2.Transform(min, m),
            Vector2.Transform(new Vector2(min.X, max.Y), m),
            Vector2.Transform(max, m),
            Vector2.Transform(new Vector2(max.X, min.Y), m),
        ];
    }

    /// <summary>Axis-aligned screen bounds of the (possibly rotated) rectangle.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds()
    {
        // Asked every frame by each clip: the corners stay on the stack.
        var m = WorldMatrix;
        Vector2 min = LocalMin, max = LocalMax;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var c = Vector2.Transform(max, m);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Whether a screen point lies inside the rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 point)
    {
        Refresh();
        if (!invertible)
        {
            return false;
        }

        var local = Vector2.Transform(point, worldInverse);
        Vector2 min = LocalMin, max = LocalMax;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    /// <summary>Sets the width keeping the anchors, by changing the size delta.</summary>
    public void SetWidth(float width) =>
        SizeDelta = new Vector2(width - ((anchorMax.X - anchorMin.X) * ParentSize().X), sizeDelta.Y);

    /// <summary>Sets the height keeping the anchors, by changing the size delta.</summary>
    public void SetHeight(float height) =>
        SizeDelta = new Vector2(sizeDelta.X, height - ((anchorMax.Y - anchorMin.Y) * ParentSize().Y));

    /// <summary>Makes the rectangle fill its parent exactly.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        Invalidate();
    }

    /// <summary>Marks this rectangle and everything below it for recomputation.</summary>
    public void Invalidate()
    {
        if (dirty)
        {
            return;
        }

        dirty = true;
        foreach (var child in owner.ChildList)
        {
            child.Rect.Invalidate();
        }
    }

    internal Vector2 LastReportedSize { get; set; } = new(float.NaN, float.NaN);

    private void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }

        field = value;
        ForceInvalidate();
    }

    internal void ForceInvalidate()
    {
        dirty = false;
        Invalidate();
    }

    private Vector2 ParentSize()
    {
        var parent = owner.Parent;
        if (parent != null)
        {
            return parent.Rect.Size;
        }

        return owner.Scene?.Game?.ScreenSize ?? Vector2.Zero;
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }

        Vector2 parentSize;
        Vector2 parentPivot;
        Matrix3x2 parentWorld;
        var parent = owner.Parent;
        if (parent != null)
        {
            parentSize = parent.Rect.Size;
            parentPivot = parent.Rect.Pivot;
            parentWorld = parent.Rect.WorldMatrix;
        }
        else
        {
            parentSize = owner.Scene?.Game?.ScreenSize ?? Vector2.Zero;
            parentPivot = Vector2.Zero;
            parentWorld = Matrix3x2.Identity;
        }

        var span = (anchorMax - anchorMin) * parentSize;
        size = span + sizeDelta;
        var pivotInParent = (-parentSize * parentPivot) + (anchorMin * parentSize) + (span * pivot) + anchoredPosition;
        var local = Matrix3x2.CreateScale(scale)
            * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(pivotInParent);
        world = local * parentWorld;
        invertible = Matrix3x2.Invert(world, out worldInverse);
        dirty = false;
    }
}
