using System.Globalization;
using Engine;

namespace Game.Screens;

/// <summary>
/// The HUD's coin figure: a change of the balance counts the shown figure up (a payment) or down (a
/// purchase) over <see cref="Seconds"/> of unscaled time, so the player sees coins arrive while a popup
/// stands; the first figure is shown at once. The label is written only when the shown whole number
/// changes, so a standing figure costs nothing a frame.
/// </summary>
public sealed class CoinCounter : Component
{
    public const float Seconds = 0.5f;

    public Text? label;
    private long from, target, shown = long.MinValue;
    private float elapsed;

    /// <summary>The figure the label shows now.</summary>
    public long Shown => shown;
    public long Target => target;
    public bool IsCounting => shown != target;

    public void CountTo(long coins)
    {
        if (shown == long.MinValue) { target = coins; Write(coins); return; }
        if (coins == target) return;
        from = shown;
        target = coins;
        elapsed = 0f;
    }

    protected override void Update()
    {
        if (shown == target || shown == long.MinValue) return;
        elapsed += Time.UnscaledDeltaTime;
        float t = Math.Clamp(elapsed / Seconds, 0f, 1f);
        long now = t >= 1f ? target : from + (long)MathF.Round((target - from) * t);
        if (now != shown) Write(now);
    }

    private void Write(long coins)
    {
        shown = coins;
        label?.SetText(coins.ToString(CultureInfo.InvariantCulture));
    }
}
