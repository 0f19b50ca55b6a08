using System.Numerics;

namespace Engine;

/// <summary>
/// Base of visible UI elements. Drawn in hierarchy order inside its canvas (later siblings on top) and,
/// when <see cref="RaycastTarget"/>, hit by pointer raycasts over its rectangle even when fully
/// transparent (a clear full-screen image is how a touch area catches fingers).
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Tint a selectable (button) applies for its state; multiplied into <see cref="Color"/> when drawn.</summary>
    public Color StateTint { get; set; } = Color.White;
    /// <summary>Extra scale about the rectangle's centre for a state look (a pressed button shrinks a little).</summary>
    public float StateScale { get; set; } = 1f;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Colour as drawn: colour x state tint x the alpha of every canvas group above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * StateTint;
            c.A *= CanvasGroup.AlphaFor(GameObject);
            return c;
        }
    }

    /// <summary>Whether a canvas point hits this graphic; images refine it for their shape.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => RectTransform.ContainsCanvasPoint(canvasPoint);

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}
