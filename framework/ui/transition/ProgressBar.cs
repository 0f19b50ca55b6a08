using Engine;

namespace Korvo.SceneTransitionerSystem;

/// <summary>
/// A progress indicator: code sets <see cref="Value"/>, and the fill shows <see cref="DisplayedValue"/>, which
/// moves towards it at <see cref="FillSpeed"/> per second of unscaled time, so a load that jumps still fills smoothly.
/// </summary>
public sealed class ProgressBar : Component
{
    private float value, displayed;

    public Image? m_fill;
    /// <summary>Share of the bar per second.</summary>
    public float FillSpeed = 2.5f;

    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(value, 0f, 1f);
            if (this.value < displayed) Show(this.value);
        }
    }

    public float DisplayedValue => displayed;
    public bool IsFull => displayed >= 1f;

    /// <summary>Empties the bar at once (a new transition).</summary>
    public void ResetTo(float v)
    {
        value = Math.Clamp(v, 0f, 1f);
        Show(value);
    }

    protected override void Update()
    {
        if (displayed >= value) return;
        Show(MathF.Min(value, displayed + FillSpeed * Time.UnscaledDeltaTime));
    }

    private void Show(float v)
    {
        displayed = v;
        if (m_fill != null) m_fill.FillAmount = v;
    }
}
