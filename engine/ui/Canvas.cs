using System.Numerics;

namespace Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a piece of screen UI. Canvas units: a reference resolution of 1280x720 is scaled to the
/// window by the smaller of the two ratios (width / 1280, height / 720), so the whole reference layout
/// always fits and a wider or taller window shows extra room at the sides or top. The canvas rectangle
/// spans (0, 0) at the bottom-left to its size at the top-right: UI space has y up, unlike window pixels.
/// Canvases draw in <see cref="SortingOrder"/> order (higher on top); a canvas nested in another is part
/// of it unless it overrides sorting.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280, 720);

    public int SortingOrder { get; set; }
    /// <summary>For a nested canvas: draw and hit-test as a canvas of its own with its own sorting order.</summary>
    public bool OverrideSorting { get; set; }
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;
    /// <summary>Kept for code that asks; every mode is drawn as screen space here.</summary>
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public Camera? WorldCamera { get; set; }
    internal long Serial { get; } = Interlocked.Increment(ref serials);
    private static long serials;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(Runtime.Current.Input.ScreenSize, ReferenceResolution);

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var s = Runtime.Current.Input.ScreenSize;
            return s / ScaleFor(s, ReferenceResolution);
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>A canvas that draws on its own: not nested, or nested with <see cref="OverrideSorting"/>.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;
    public bool DrawsOnItsOwn => IsRootCanvas || OverrideSorting;

    public static float ScaleFor(Vector2 screen, Vector2 reference)
    {
        if (reference.X <= 0 || reference.Y <= 0) return 1;
        float s = MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        return s > 1e-4f ? s : 1e-4f;
    }

    /// <summary>Window pixels (y down) to canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = Runtime.Current.Input.ScreenSize;
        float k = ScaleFor(s, ReferenceResolution);
        return new Vector2(screen.X / k, (s.Y - screen.Y) / k);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = Runtime.Current.Input.ScreenSize;
        float k = ScaleFor(s, ReferenceResolution);
        return new Vector2(canvas.X * k, s.Y - canvas.Y * k);
    }

    /// <summary>Makes a root canvas object with its rectangle, ready for children.</summary>
    public static Canvas Create(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        Runtime.Current.Service<CanvasRegistry>().Add(this);
        EventSystem.Ensure();
    }

    protected internal override void OnDisable() => Runtime.Current.Service<CanvasRegistry>().Remove(this);
}
