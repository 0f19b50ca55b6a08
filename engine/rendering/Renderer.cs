namespace Engine;

/// <summary>
/// Base of everything drawn in the world. Draw order: <see cref="SortingOrder"/> ascending, then
/// farther first (larger world z is farther from the camera, which looks along +z), then creation order.
/// A renderer is drawn while it is live (enabled, object active) and <see cref="Visible"/>.
/// </summary>
public abstract class Renderer : Component
{
    private static long serials;

    protected Renderer() => Serial = Interlocked.Increment(ref serials);

    public int SortingOrder { get; set; }
    public bool Visible { get; set; } = true;
    /// <summary>Tint multiplied into everything the renderer draws (the fill colour of shapes).</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Creation order, the last tie-breaker of the draw order.</summary>
    public long Serial { get; private set; }
    internal int QueueIndex = -1;

    /// <summary>Takes the place in the draw order of a renderer made now: a reused one (a pooled chunk) draws as a new one would.</summary>
    public void DrawAsNew() => Serial = Interlocked.Increment(ref serials);

    protected internal override void OnEnable() => Runtime.Current.Service<RenderQueue>().Add(this);
    protected internal override void OnDisable() => Runtime.Current.Service<RenderQueue>().Remove(this);
}
