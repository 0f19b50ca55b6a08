using System.Numerics;

namespace Engine;

/// <summary>One UI element under a point.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition, int SortingOrder, int Depth)
{
    public bool IsValid => GameObject != null;
}
