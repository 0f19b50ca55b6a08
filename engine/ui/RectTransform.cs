using System.Numerics;

namespace Engine;

/// <summary>
/// A UI rectangle placed in its parent rectangle by anchors, pivot, anchored position and size delta,
/// in canvas units with y up. The anchors pick points of the parent rectangle as fractions (0,0 its
/// bottom-left, 1,1 its top-right); the rectangle's size is the span between the anchor points plus
/// <see cref="SizeDelta"/>; its pivot sits at <see cref="AnchoredPosition"/> from the anchor reference
/// point (the anchor points blended by the pivot). The object's local scale and rotation apply around
/// the pivot and carry to the children. The root rectangle of a canvas covers the whole canvas.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public float AnchoredX { get => AnchoredPosition.X; set => AnchoredPosition = new Vector2(value, AnchoredPosition.Y); }
    public float AnchoredY { get => AnchoredPosition.Y; set => AnchoredPosition = new Vector2(AnchoredPosition.X, value); }

    /// <summary>The parent rectangle, or null for a canvas root (or a rectangle outside any canvas).</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The canvas this rectangle draws in (the nearest canvas up the hierarchy, itself included).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    private bool IsCanvasRoot => ParentRect == null && GetComponent<Canvas>() != null;

    /// <summary>Size in the rectangle's own units (before scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (ParentRect is not { } parent) return IsCanvasRoot ? GetComponent<Canvas>()!.Size : SizeDelta;
            var ps = parent.Size;
            return ps * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    /// <summary>The rectangle in its own local space, relative to the pivot (as the engine's rect is).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            var pivot = IsCanvasRoot ? new Vector2(0.5f) : Pivot;
            return new Rect(-pivot * s, s);
        }
    }

    /// <summary>Position of the pivot in the parent's local space.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            if (ParentRect is not { } parent)
                return IsCanvasRoot ? GetComponent<Canvas>()!.Size * 0.5f : AnchoredPosition;
            var pr = parent.Rect;
            var aMin = pr.Min + pr.Size * AnchorMin;
            var aMax = pr.Min + pr.Size * AnchorMax;
            var reference = aMin + (aMax - aMin) * Pivot;
            return reference + AnchoredPosition;
        }
    }

    /// <summary>Local space to parent local space: scale and rotation about the pivot, then placement.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPivotPosition;
            var scale = Transform.LocalScale;
            var m = Matrix3x2.CreateScale(scale);
            float rot = Transform.LocalRotation;
            if (rot != 0) m *= Matrix3x2.CreateRotation(rot * MathF.PI / 180f);
            m *= Matrix3x2.CreateTranslation(p);
            return m;
        }
    }

    /// <summary>Local space to canvas space (y up, origin at the canvas's bottom-left).</summary>
    public Matrix3x2 CanvasMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var parent = ParentRect; parent != null; parent = parent.ParentRect) m *= parent.LocalMatrix;
            return m;
        }
    }

    /// <summary>Axis-aligned bounds in canvas units (exact when nothing up the chain is rotated).</summary>
    public Rect CanvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Corners in canvas units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = CanvasMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>A canvas point in this rectangle's local space (relative to the pivot); false when the chain is degenerate (zero scale).</summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(CanvasMatrix, out var inv)) { local = Vector2.Zero; return false; }
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    public bool ContainsCanvasPoint(Vector2 canvasPoint) => CanvasToLocal(canvasPoint, out var l) && Rect.Contains(l);

    /// <summary>Offsets of the lower-left and upper-right corners from their anchor points.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set { var offsetMax = OffsetMax; SetOffsets(value, offsetMax); }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set { var offsetMin = OffsetMin; SetOffsets(offsetMin, value); }
    }

    /// <summary>Anchors to the parent's corners with no offsets: the rectangle fills its parent.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        SetOffsets(new Vector2(inset), new Vector2(-inset));
        return this;
    }

    /// <summary>Places a fixed-size rectangle at an anchor point of its parent, with the pivot at the same fraction.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default)
    {
        AnchorMin = anchor; AnchorMax = anchor; Pivot = anchor;
        SizeDelta = size; AnchoredPosition = anchoredPosition;
        return this;
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var span = parentSize * (AnchorMax - AnchorMin);
        var sd = SizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - span.X; else sd.Y = size - span.Y;
        SizeDelta = sd;
    }

    public enum Axis { Horizontal, Vertical }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + SizeDelta * Pivot;
    }
}
