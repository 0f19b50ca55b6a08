using System.Numerics;

namespace Engine;

/// <summary>
/// The perspective camera of a 2D world, kept as a field of view in degrees and mapped to a 2D zoom:
/// the camera looks along +z from its transform position (z = -10 by default) at the z = 0 plane, so
/// with d = -z the visible height is 2 d tan(fov / 2) metres (about 11.5 m at 60 degrees) and the
/// visible width is that height times the window's aspect. Everything is drawn at the scale of the
/// z = 0 plane: depth orders renderers, it gives no parallax. Screen positions are window pixels, y down.
/// </summary>
public sealed class Camera : Component
{
    public const float DefaultDistance = 10f;
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees, kept within (0, 179].</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Flat background when <see cref="UseSkyGradient"/> is off.</summary>
    public Color BackgroundColor { get; set; } = Color.FromHex("#2B2F3A");
    public bool UseSkyGradient { get; set; } = true;
    public Color SkyTopColor { get; set; } = Color.FromHex("#5EA8E8");
    public Color SkyBottomColor { get; set; } = Color.FromHex("#CFEAF7");

    /// <summary>Offset in metres added to the view centre this frame; a shake component owns it.</summary>
    public Vector2 ShakeOffset { get; set; }

    /// <summary>The camera the world is drawn with: the first live one tagged "MainCamera", else the first live one.</summary>
    public static Camera? Main
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            var list = Runtime.Current.Service<RenderQueue>().Cameras;
            Camera? first = null;
            // By index: a foreach over the read-only list would box its enumerator on every call.
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.GameObject.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Distance from the camera to the z = 0 plane; a camera on or behind the plane counts as 10 m in front.</summary>
    public float Distance
    {
        get
        {
            float d = -Transform.Position.Z;
            return d > 0.01f ? d : DefaultDistance;
        }
    }

    public Vector2 ScreenSize
    {
        get
        {
            var s = Runtime.Current.Input.ScreenSize;
            return new Vector2(MathF.Max(1, s.X), MathF.Max(1, s.Y));
        }
    }

    public float Aspect { get { var s = ScreenSize; return s.X / s.Y; } }

    /// <summary>
    /// The narrowest window aspect the scene is composed for (0: none). In a narrower window the view grows
    /// taller in proportion, so it keeps the width it has at this aspect instead of cutting the sides off;
    /// wider windows are unchanged (they show more sides). Scaling rather than clamping keeps every zoom
    /// of the field of view (a level's opening zoom-in included) as it is.
    /// </summary>
    public float NarrowestAspect { get; set; }

    /// <summary>Visible height in metres at the z = 0 plane.</summary>
    public float VisibleHeight => VisibleHeightFor(fieldOfView, Distance) * NarrowFit;

    private float NarrowFit
    {
        get
        {
            if (NarrowestAspect <= 0f) return 1f;
            float aspect = Aspect;
            return aspect < NarrowestAspect ? NarrowestAspect / aspect : 1f;
        }
    }
    public float VisibleWidth => VisibleHeight * Aspect;

    /// <summary>Centre of the view in world metres, shake included.</summary>
    public Vector2 ViewCenter => Transform.Position2D + ShakeOffset;

    /// <summary>Window pixels per world metre.</summary>
    public float PixelsPerMetre => ScreenSize.Y / VisibleHeight;

    public static float VisibleHeightFor(float fovDegrees, float distance = DefaultDistance) =>
        2f * distance * MathF.Tan(fovDegrees * MathF.PI / 360f);

    /// <summary>The field of view that shows this many metres of height.</summary>
    public static float FieldOfViewFor(float visibleHeight, float distance = DefaultDistance) =>
        2f * MathF.Atan(visibleHeight / (2f * distance)) * 180f / MathF.PI;

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var s = ScreenSize;
        float ppm = s.Y / VisibleHeight;
        var c = ViewCenter;
        return new Vector2((world.X - c.X) * ppm + s.X * 0.5f, s.Y * 0.5f - (world.Y - c.Y) * ppm);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var s = ScreenSize;
        float ppm = s.Y / VisibleHeight;
        var c = ViewCenter;
        return new Vector2((screen.X - s.X * 0.5f) / ppm + c.X, (s.Y * 0.5f - screen.Y) / ppm + c.Y);
    }

    /// <summary>World rectangle seen by the camera: (min, max) corners.</summary>
    public (Vector2 Min, Vector2 Max) VisibleBounds()
    {
        var half = new Vector2(VisibleWidth, VisibleHeight) * 0.5f;
        var c = ViewCenter;
        return (c - half, c + half);
    }

    protected internal override void Awake()
    {
        // A camera placed without depth sits at the usual 10 m in front of the play plane.
        var p = Transform.LocalPosition;
        if (p.Z == 0 && Transform.Parent == null) Transform.LocalPosition = new Vector3(p.X, p.Y, -DefaultDistance);
    }

    protected internal override void OnEnable() => Runtime.Current.Service<RenderQueue>().AddCamera(this);
    protected internal override void OnDisable() => Runtime.Current.Service<RenderQueue>().RemoveCamera(this);
}
