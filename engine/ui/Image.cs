namespace Engine;

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left, Right. Vertical: Bottom, Top. Radial360: Bottom, Right, Top, Left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A coloured rectangle, optionally textured, with rounded corners and an outline, and optionally
/// filled only in part (<see cref="FillAmount"/> 0..1 along a direction or round the centre).
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Texture2D? Texture { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>See <see cref="Engine.FillOrigin"/>.</summary>
    public int FillOrigin { get; set; }
    /// <summary>Radial fills run clockwise from the origin when true.</summary>
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
    /// <summary>Corner radius in canvas units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public bool PreserveAspect { get; set; }

    /// <summary>Whether any of the image is drawn (a filled image at 0 draws nothing).</summary>
    public bool HasVisibleFill => Type != ImageType.Filled || fillAmount > 0;
}
