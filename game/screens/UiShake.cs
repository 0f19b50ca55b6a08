using System.Numerics;
using Engine;

namespace Game.Screens;

/// <summary>
/// A short sideways shake of a UI rectangle (the shop's price when the coins are too few): a decaying
/// wobble around its resting place, on unscaled time so it runs while the game stands still. A new shake
/// restarts from the resting place, so repeated presses never walk the rectangle away.
/// </summary>
public sealed class UiShake : Component
{
    public const float Seconds = 0.4f;
    public const float Amplitude = 14f;
    private const float Wobbles = 4f;

    private RectTransform? rect;
    private Vector2 rest;
    private Tween? running;

    public static UiShake Of(RectTransform rect)
    {
        var shake = rect.GetComponent<UiShake>() ?? rect.GameObject.AddComponent<UiShake>();
        if (shake.rect == null) { shake.rect = rect; shake.rest = rect.AnchoredPosition; }
        return shake;
    }

    public bool IsShaking => running != null;

    public void Shake()
    {
        if (rect == null) return;
        running?.Kill();
        running = DOVirtual.Float(0f, 1f, Seconds, t =>
        {
            float dx = MathF.Sin(t * Wobbles * 2f * MathF.PI) * Amplitude * (1f - t);
            rect.AnchoredPosition = rest + new Vector2(dx, 0f);
        }).SetEase(Ease.Linear).SetUpdate(true).OnComplete(() => { rect.AnchoredPosition = rest; running = null; });
    }
}
