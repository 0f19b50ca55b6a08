/*
 * Checks how much of a rectangle a filled image covers, and how a canvas scales to the screen. The
 * fill tests have UiGeometry write a polygon into a caller-owned list, then measure its area or
 * extent. A UiFixture is created first in each test, even where nothing reads it.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// Sums the triangles that share fan[0]. Fewer than three points give 0. Taking each absolute
    /// value makes winding irrelevant, but overlapping triangles would count twice.
    /// </summary>
    private static float FanArea(List<Vector2> fan)
    {
        float a = 0;
        for (int i = 1; i < fan.Count - 1; i++)
        {
            var p = fan[0]; var q = fan[i]; var r = fan[i + 1];
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
        }
        return a;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(FillMethod.Horizontal, 1, 0.6f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f)]
    [InlineData(FillMethod.Radial360, 2, 0.25f)]
    [InlineData(FillMethod.Radial360, 0, 0.5f)]
    [InlineData(FillMethod.Radial360, 2, 0.875f)]
    public void TheFilledPartCoversItsShareOfTheRectangle(FillMethod method, int origin, float amount)
    {
        _ = new UiFixture();
        var img = new GameObject("bar").AddComponent<Image>();
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var fan = new List<Vector2>(); var scratch = new List<Vector2>();
        var rect = new Rect(0, 0, 200, 200); // square, so a radial share of angle is the same share of area
        UiGeometry.Fill(img, rect, fan, scratch);
        Assert.Equal(200 * 200 * amount, FanArea(fan), 0);
    }

    [Fact]
    public void HorizontalFillFromTheLeftKeepsTheLeftPart()
    {
        _ = new UiFixture();
        var img = new GameObject("bar").AddComponent<Image>();
        img.Type = ImageType.Filled;
        img.FillAmount = 0.3f;
        var fan = new List<Vector2>(); var scratch = new List<Vector2>();
        UiGeometry.Fill(img, new Rect(0, 0, 100, 10), fan, scratch);
        Assert.Equal(30f, fan.Max(p => p.X), 3);
        Assert.Equal(0f, fan.Min(p => p.X), 3);
        img.FillAmount = 0;
        // The list still holds the points of the previous fill, so an empty result also shows that
        // Fill clears it.
        UiGeometry.Fill(img, new Rect(0, 0, 100, 10), fan, scratch);
        Assert.Empty(fan);
    }

    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, and the canvas size is the screen divided
    /// by it. For 640x720 the ratios are 0.5 and 1, so 0.5 wins and the canvas is 1280x1440.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(2560, 720, 1f, 2560, 720)]     // wider: more room at the sides
    [InlineData(1280, 1024, 1f, 1280, 1024)]   // taller: more room at the top
    [InlineData(640, 720, 0.5f, 1280, 1440)]   // narrow: the width decides
    public void CanvasScalesByTheSmallerRatio(float w, float h, float scale, float cw, float ch)
    {
        var f = new UiFixture(w, h);
        var canvas = Canvas.Create();
        Assert.Equal(scale, canvas.ScaleFactor);
        Assert.Equal(new Vector2(cw, ch), canvas.Size);
        Assert.Equal(new Rect(0, 0, cw, ch), canvas.RectTransform.CanvasRect);
        Assert.NotNull(f);
    }
}
