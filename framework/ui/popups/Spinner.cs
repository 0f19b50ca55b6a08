/*
 * Places the dots once in Awake and recolours them in each Update from the clock alone, so there
 * is no phase to store or reset.
 */
using System.Numerics;
using Engine;

namespace Korvo.PopupSystem;

/// <summary>Eight dots round a circle, a bright one chasing round on unscaled time.</summary>
public sealed class Spinner : Component
{
    private readonly List<Image> dots = new();
    public float TurnsPerSecond = 1.1f;
    public Color Tint = Color.White;

    protected override void Awake()
    {
        var rect = GetComponent<RectTransform>()!;
        // For a width of 120 the radius is 45.6; with the dot's half size of 11 the ring reaches
        // 56.6, inside the half width of 60.
        float r = rect.SizeDelta.X * 0.38f;
        for (int i = 0; i < 8; i++)
        {
            // Starts at the top and goes clockwise in steps of 45 degrees, so dot 2 is at the
            // right.
            float a = MathF.PI / 2 - i * MathF.Tau / 8;
            var dot = new GameObject("Dot", Transform).AddComponent<Image>();
            dot.RectTransform.Place(new Vector2(0.5f), new Vector2(22, 22), new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
            dot.CornerRadius = 11;
            dot.RaycastTarget = false;
            dots.Add(dot);
        }
    }

    protected override void Update()
    {
        float head = Time.UnscaledTime * TurnsPerSecond * dots.Count;
        for (int i = 0; i < dots.Count; i++)
        {
            // The second remainder keeps the distance from 0 up to 8 when head - i is negative:
            // head 1 and dot 3 give -2, then 6. Alpha falls from 1 at distance 0 to 0.6 at 2, and
            // stays at 0.2 from 4 on.
            float behind = ((head - i) % dots.Count + dots.Count) % dots.Count;
            dots[i].Color = Tint.WithAlpha(0.2f + 0.8f * MathF.Max(0, 1 - behind / 4f));
        }
    }
}
