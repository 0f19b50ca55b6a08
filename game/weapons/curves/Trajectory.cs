using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Drag-and-release launcher for one ball: pull back from the ball to aim, a dashed parabola
/// previews the throw, letting go gives the ball the pulled velocity. The preview is the quadratic
/// Bezier through the start, the point where the throw leaves the bounds, and the control point
/// that makes the curve the parabola itself.
/// </summary>
public sealed class Trajectory : Component
{
    /// <summary>Squared speed (m²/s²) below which the ball counts as resting and is stopped dead.</summary>
    public const float RestSpeedSquared = 0.0085f;
    /// <summary>Pull (m) below which no throw is previewed.</summary>
    public const float MinimumPull = 0.4f;
    /// <summary>Ceiling on preview steps: a throw that never leaves the bounds (no speed, no gravity) would loop for ever.</summary>
    public const int MaxPreviewSteps = 10_000;

    public GameObject? ball;
    public GameObject? ballClick;
    public Rigidbody2D? ballRB;
    public Vector3 ballPos, fingerPos, ballFingerDiff;
    public Vector2 shootForce;
    public Vector2 startPoint, endPoint, controlPoint;
    public bool ballIsClicked, ballIsClicked2;
    public DashedCurve? trajectory;
    public float xMin = -10f, xMax = 10f, yMin = -6f, yMax = 6f;
    public float shootingPowerX = 5f, shootingPowerY = 5f;
    public bool grabWhileMoving;

    private readonly List<Collider2D> hits = new();

    /// <summary>Height gained after <paramref name="u"/> seconds of the previewed throw.</summary>
    public float proj(float u) => shootForce.Y * u + 0.5f * Physics2D.Gravity.Y * u * u;

    /// <summary>Slope of the previewed path at horizontal position x; a throw straight up has none, answered as 0.</summary>
    public float projDer(float x)
    {
        if (shootForce.X == 0f) return 0f;
        return (shootForce.Y + Physics2D.Gravity.Y / shootForce.X * (x - startPoint.X)) / shootForce.X;
    }

    /// <summary>Fills start, end and control point for the current pull; answers the steps taken.</summary>
    public int CalculatePreview()
    {
        startPoint = ballRB != null ? ballRB.Position : (ball != null ? ball.Transform.Position2D : Vector2.Zero);
        float u = 0f, step = Time.FixedDeltaTime;
        var point = startPoint;
        int steps = 0;
        if (point.X > xMin)
        {
            while (point.X < xMax && yMin < point.Y && point.Y < yMax && steps < MaxPreviewSteps)
            {
                point = new Vector2(startPoint.X + u * shootForce.X, startPoint.Y + proj(u));
                u += step;
                steps++;
                if (point.X <= xMin) break;
            }
        }
        endPoint = point;
        controlPoint = new Vector2((startPoint.X + endPoint.X) / 2f, startPoint.Y + projDer(startPoint.X) * (endPoint.X - startPoint.X) * 0.5f);
        return steps;
    }

    protected override void Start()
    {
        ball ??= GameObject;
        ballRB ??= ball.GetComponent<Rigidbody2D>();
        HideCurve();
        if (ballClick == null && ball.Transform.ChildCount > 0) ballClick = ball.Transform.GetChild(0).GameObject;
    }

    protected override void Update()
    {
        if (ball == null || ballRB == null) return;
        var input = Runtime.Current.Input;
        var cam = Camera.Main;
        var finger = cam != null ? cam.ScreenToWorldPoint(input.PointerPosition) : input.PointerPosition;

        bool onBall = false;
        Physics2D.OverlapPoint(finger, hits, Physics2D.AllLayers);
        foreach (var c in hits) if (c.GameObject == ballClick) { onBall = true; break; }
        ballIsClicked = (onBall && !ballIsClicked2) || ballIsClicked2;

        bool atRest = ballRB.Velocity.LengthSquared() <= RestSpeedSquared;
        if (atRest)
        {
            ballRB.Velocity = Vector2.Zero;
            ballRB.AngularVelocity = 0f;
        }
        else HideCurve();

        ballPos = new Vector3(ballRB.Position, 0f);

        if (input.PointerHeld && ballIsClicked && (atRest || grabWhileMoving))
        {
            ballIsClicked2 = true;
            fingerPos = new Vector3(finger, 0f);
            if (grabWhileMoving)
            {
                ballRB.Velocity = Vector2.Zero;
                ballRB.AngularVelocity = 0f;
                ballRB.IsKinematic = true;
            }
            ballFingerDiff = ballPos - fingerPos;
            shootForce = new Vector2(ballFingerDiff.X * shootingPowerX, ballFingerDiff.Y * shootingPowerY);
        }

        CalculatePreview();

        if (ballFingerDiff.Length() > MinimumPull)
        {
            if (trajectory != null)
            {
                trajectory.setQuadraticPoints(startPoint, controlPoint, endPoint);
                trajectory.GameObject.SetActive(true);
            }
        }
        else
        {
            HideCurve();
            ballRB.IsKinematic = false;
        }

        if (input.ReleasedThisFrame)
        {
            ballIsClicked2 = false;
            if (trajectory != null && trajectory.GameObject.ActiveSelf)
            {
                HideCurve();
                ballRB.IsKinematic = false;
                ballRB.Velocity = shootForce;
            }
            // The pull is spent with the throw; kept, it would bring the curve back over the flying ball next frame.
            ballFingerDiff = Vector3.Zero;
        }
    }

    private void HideCurve()
    {
        if (trajectory == null) return;
        trajectory.GameObject.SetActive(false);
        trajectory.setQuadraticPoints(Vector2.Zero, Vector2.Zero, Vector2.Zero);
    }
}
