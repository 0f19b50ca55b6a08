using Engine;

namespace Korvo.ToastSystem;

/// <summary>One notice: its text, how long it stays before it starts closing (seconds) and its colours.</summary>
public sealed class ToastMessage
{
    public string message = "";
    public float duration;
    public Color textColor = Color.White;
    public Color backgroundColor = Color.Clear;

    /// <summary>A message with a host's defaults; without a background the background is transparent black.</summary>
    public static ToastMessage Create(float duration, Color textColor, Color backgroundColor, bool showBG) => new()
    {
        duration = duration,
        textColor = textColor,
        backgroundColor = showBG ? backgroundColor : new Color(0, 0, 0, 0),
    };
}
