namespace Engine;

/// <summary>Text in the world (damage numbers, labels over props). Size is the line height in metres.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 0.5f;
    public bool Bold { get; set; }
    /// <summary>Where the object's origin sits on the text block.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
}
