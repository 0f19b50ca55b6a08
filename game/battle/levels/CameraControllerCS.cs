using Engine;

namespace Game.Battle;

/// <summary>
/// The battle camera's zoom: eases the field of view (degrees) towards a target, normal while playing,
/// wider while the player aims, and from a narrow view each time a level opens. One per scene; a second
/// controller removes its own object when it is created.
/// </summary>
public sealed class CameraControllerCS : Component
{
    public Camera? camera;
    public float zoomSpeed = 10f;
    public float fovZoomNormal = 60f;
    public float fovZoomMini = 10f;
    public float fovZoomOut = 70f;
    public float fovZoomCurrent = 60f;

    private static CameraControllerCS? instance;
    private static Runtime? registeredIn;

    /// <summary>The scene's controller. One left behind by an earlier runtime (a finished test or tool run) does not count.</summary>
    public static CameraControllerCS? Instance
    {
        get => instance != null && !instance.IsDestroyed && registeredIn == CurrentRuntime ? instance : null;
        private set { instance = value; registeredIn = value == null ? null : CurrentRuntime; }
    }

    private static Runtime? CurrentRuntime => Runtime.HasCurrent ? Runtime.Current : null;

    /// <summary>Back to the playing view (the aim input calls it when the finger lifts).</summary>
    public void ZoomToNormal() => fovZoomCurrent = fovZoomNormal;

    /// <summary>The wide view while aiming (the aim input calls it when a finger lands).</summary>
    public void ZoomOut() => fovZoomCurrent = fovZoomOut;

    /// <summary>Jumps to the narrow view and eases out to normal: how every level opens.</summary>
    public void ZoomFromMiniToNormal()
    {
        if (camera != null) camera.FieldOfView = fovZoomMini;
        fovZoomCurrent = fovZoomNormal;
    }

    protected override void Awake()
    {
        if (Instance == null || Instance == this) Instance = this;
        else GameObject.Destroy(GameObject);
    }

    protected override void Start() => fovZoomCurrent = fovZoomNormal;

    protected override void Update()
    {
        if (camera == null || camera.IsDestroyed) return;
        // Frame-rate dependent on purpose: a fixed share of the remaining gap per frame, as the game always eased.
        float k = Math.Clamp(Time.DeltaTime * zoomSpeed, 0f, 1f);
        camera.FieldOfView += (fovZoomCurrent - camera.FieldOfView) * k;
    }

    protected override void OnDestroy()
    {
        if (instance == this) Instance = null;
    }
}
