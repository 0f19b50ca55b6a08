using Engine;

namespace Korvo.ToastSystem;

/// <summary>One notice: its text, how long it stays before it starts closing (seconds) and its colours.</summary>
public sealed class ToastMessage
{
    public string message = "";
    public float duration;
    public Color textColor = Color.White;
    public Color backgroundColor = Color.Clear;
}
