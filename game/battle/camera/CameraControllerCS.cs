using Engine;

namespace Game.Battle;

/// <summary>
/// The battle camera: eases its field of view towards a target, normal while playing, wider
/// while the player aims, and from a narrow view when a level opens. One per scene.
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
    private static Runtime? owner;

    /// <summary>The scene's controller; none once it is destroyed (or when it belongs to another engine run).</summary>
    public static CameraControllerCS? Instance
    {
        get => instance != null && !instance.IsDestroyed && Runtime.HasCurrent && owner == Runtime.Current ? instance : null;
        private set { instance = value; owner = value == null ? null : Runtime.Current; }
    }

    public void ZoomToNormal() => fovZoomCurrent = fovZoomNormal;

    public void ZoomOut() => fovZoomCurrent = fovZoomOut;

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
        if (camera == null) return;
        float k = Math.Clamp(Time.DeltaTime * zoomSpeed, 0f, 1f);
        camera.FieldOfView += (fovZoomCurrent - camera.FieldOfView) * k;
    }

    protected override void OnDestroy()
    {
        if (instance == this) Instance = null;
    }
}
