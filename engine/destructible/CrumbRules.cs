namespace Engine;

/// <summary>Which pieces left by a cut are too small to keep: they vanish rather than become specks or slivers.</summary>
public sealed class CrumbRules
{
    /// <summary>Pieces with less area than this (m²) are crumbs.</summary>
    public float MinArea { get; set; } = 0.0025f;

    /// <summary>Pieces thinner than this (m), measured as twice the area over the perimeter (a strip's width), are crumbs.</summary>
    public float MinThickness { get; set; } = 0.005f;

    public bool IsCrumb(Polygon2D piece)
    {
        float area = piece.Area;
        if (area < MinArea) return true;
        float perimeter = piece.Perimeter;
        return perimeter > 0 && 2 * area / perimeter < MinThickness;
    }

    public CrumbRules Clone() => new() { MinArea = MinArea, MinThickness = MinThickness };
}
