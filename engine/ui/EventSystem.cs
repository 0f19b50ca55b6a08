using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the runtime's pointer into UI events, once a frame in the pointer-events phase (after the
/// physics steps, before Update). Each event goes to the nearest object, from the topmost element under
/// the pointer up through its parents, that has a live component with the matching handler.
/// Press: pointer down; the pressed object is that down handler, or else the click handler.
/// Move while pressed: past <see cref="DragThreshold"/> pixels the drag handler gets begin-drag, then
/// drag on every move; a drag taken by another object than the pressed one cancels the press (pointer up,
/// no click). Release: pointer up to the pressed object, a click when the click handler under the
/// release point is the pressed object, then end-drag. Hover sends enter and exit.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly PointerEventData data = new();
    private readonly List<RaycastResult> hits = new();
    private readonly List<Graphic> graphics = new();
    private bool registered;
    private Vector2 lastScreen;
    private bool hasLast;

    /// <summary>The event system of the current runtime (made on first use).</summary>
    public static EventSystem Current => Ensure();

    /// <summary>Pixels the pointer must travel while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;
    public PointerEventData Pointer => data;
    public bool Enabled { get; set; } = true;

    public static EventSystem Ensure()
    {
        var rt = Runtime.Current;
        var es = rt.Service<EventSystem>();
        if (!es.registered)
        {
            rt.AddSystem(FramePhase.PointerEvents, es);
            es.registered = true;
        }
        return es;
    }

    /// <summary>Whether any raycast-target UI element is under the pointer now (or under the given window point).</summary>
    public bool IsPointerOverGameObject() => IsPointerOver(Runtime.Current.Input.PointerPosition);

    public bool IsPointerOver(Vector2 screenPosition)
    {
        RaycastAll(screenPosition, hits);
        return hits.Count > 0;
    }

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAll(eventData.ScreenPosition, results);

    /// <summary>Every UI element under a window point, topmost first: higher canvases first, then later in draw order.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        var canvases = Runtime.Current.Service<CanvasRegistry>().Ordered();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled) continue;
            var canvasPoint = canvas.ScreenToCanvas(screenPosition);
            graphics.Clear();
            CanvasRegistry.CollectGraphics(canvas, graphics);
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (!g.RaycastTarget || !CanvasGroup.BlocksRaycastsFor(g.GameObject)) continue;
                if (!g.Raycast(canvasPoint) || !RectMask2D.PassesMasks(g.GameObject, canvasPoint)) continue;
                results.Add(new RaycastResult(g.GameObject, g, canvas, screenPosition, canvas.SortingOrder, i));
            }
        }
    }

    public void Tick()
    {
        if (!Enabled) return;
        var input = Runtime.Current.Input;
        var screen = input.PointerPosition;
        data.ResetUsed();
        data.ScreenDelta = hasLast ? screen - lastScreen : Vector2.Zero;
        data.Delta = data.ScreenDelta / Canvas.ScaleFor(input.ScreenSize, Canvas.DefaultReferenceResolution) * new Vector2(1, -1);
        data.ScreenPosition = screen;
        data.Position = ToCanvas(screen, input.ScreenSize);
        lastScreen = screen;
        hasLast = true;

        bool needsRaycast = input.PressedThisFrame || input.ReleasedThisFrame || input.MovedThisFrame || data.PointerEnter != null;
        var top = needsRaycast ? TopHit(screen) : data.PointerCurrentRaycast;
        data.PointerCurrentRaycast = top;

        if (input.PressedThisFrame) Press(top);
        if (data.IsPressed && input.MovedThisFrame) Move();
        if (input.ReleasedThisFrame && data.IsPressed) Release(top);
        Hover(top.GameObject);
    }

    private void Press(RaycastResult top)
    {
        data.IsPressed = true;
        data.PressScreenPosition = data.ScreenPosition;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = top;
        data.EligibleForClick = true;
        data.Dragging = false;
        var hit = top.GameObject;
        data.RawPointerPress = hit;
        var pressed = Execute<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d));
        data.PointerPress = pressed ?? FindHandler<IPointerClickHandler>(hit);
        data.PointerDrag = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
    }

    private void Move()
    {
        if (data.PointerDrag == null) return;
        if (!data.Dragging && Vector2.Distance(data.ScreenPosition, data.PressScreenPosition) >= DragThreshold)
        {
            ExecuteOn<IBeginDragHandler>(data.PointerDrag, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                ExecuteOn<IPointerUpHandler>(data.PointerPress, static (h, d) => h.OnPointerUp(d));
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        if (data.Dragging && data.PointerDrag != null) ExecuteOn<IDragHandler>(data.PointerDrag, static (h, d) => h.OnDrag(d));
    }

    private void Release(RaycastResult top)
    {
        var pressed = data.PointerPress;
        if (pressed != null) ExecuteOn<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d));
        var clickHandler = FindHandler<IPointerClickHandler>(top.GameObject);
        if (pressed != null && data.EligibleForClick && clickHandler == pressed)
        {
            data.ClickCount++;
            ExecuteOn<IPointerClickHandler>(pressed, static (h, d) => h.OnPointerClick(d));
        }
        if (data.Dragging && data.PointerDrag != null) ExecuteOn<IEndDragHandler>(data.PointerDrag, static (h, d) => h.OnEndDrag(d));
        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    private void Hover(GameObject? over)
    {
        var enterTarget = FindHandler<IPointerEnterHandler>(over) ?? FindHandler<IPointerExitHandler>(over);
        if (enterTarget == data.PointerEnter) return;
        var old = data.PointerEnter;
        data.PointerEnter = enterTarget;
        if (old != null && !old.IsDestroyed) ExecuteOn<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
        if (enterTarget != null) ExecuteOn<IPointerEnterHandler>(enterTarget, static (h, d) => h.OnPointerEnter(d));
    }

    private RaycastResult TopHit(Vector2 screen)
    {
        RaycastAll(screen, hits);
        return hits.Count > 0 ? hits[0] : new RaycastResult(null, null, null, screen, 0, -1);
    }

    /// <summary>The nearest object from <paramref name="start"/> up with a live handler of this kind.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private GameObject? Execute<T>(GameObject? start, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = FindHandler<T>(start);
        if (target != null) ExecuteOn(target, call);
        return target;
    }

    private void ExecuteOn<T>(GameObject target, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target.IsDestroyed) return;
        // Index loop: a handler may add or remove components on its own object.
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            var probe = Runtime.Current.Probe;
            probe?.Enter();
            try { call(handler, data); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} of {c.GetType().Name} on '{target.Name}'"); }
            probe?.Exit(c, typeof(T).Name);
        }
    }

    private static Vector2 ToCanvas(Vector2 screen, Vector2 screenSize)
    {
        float k = Canvas.ScaleFor(screenSize, Canvas.DefaultReferenceResolution);
        return new Vector2(screen.X / k, (screenSize.Y - screen.Y) / k);
    }
}
