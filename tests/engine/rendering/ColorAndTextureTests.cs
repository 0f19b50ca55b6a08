/*
 * Checks hex colour parsing, generated textures and the camera shake. The shake test runs frames
 * on a seeded host; the others call static functions and need none.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Rendering.RenderFixture;

namespace Engine.Tests.Rendering;

public class ColorAndTextureTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800040", 255, 128, 0, 64)]
    [InlineData("#0F0", 0, 255, 0, 255)]
    public void ParsesHexColours(string hex, byte r, byte g, byte b, byte a)
    {
        // The '#' is optional, missing alpha means 255, and in the short form each digit is
        // doubled, so 0F0 reads as 00FF00.
        Color32 c = Color.FromHex(hex);
        Assert.Equal(new Color32(r, g, b, a), c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    public void RejectsMalformedHexNamingIt(string hex)
    {
        Assert.False(Color.TryFromHex(hex, out _));
        var e = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains($"'{hex}'", e.Message);
    }

    [Fact]
    public void DashTextureIsOpaqueForItsDashAndClearInTheGap()
    {
        var t = ProceduralTextures.Dash(64, 16, 0.5f);
        // Half of 64 columns is dash, so columns 16 and 48 sit in the middle of each half, away
        // from any soft edge.
        Assert.Equal(255, t.GetPixel(16, 8).A);  // middle of the dash
        Assert.Equal(0, t.GetPixel(48, 8).A);    // middle of the gap
        Assert.Equal(TextureWrapMode.Repeat, t.WrapMode);
    }

    [Fact]
    public void ProceduralTexturesArePureFunctionsOfTheirSeed()
    {
        var a = ProceduralTextures.Dirt(32, Color.FromHex("#8A6A45"), seed: 4);
        var b = ProceduralTextures.Dirt(32, Color.FromHex("#8A6A45"), seed: 4);
        var c = ProceduralTextures.Dirt(32, Color.FromHex("#8A6A45"), seed: 5);
        Assert.Equal(a.Data, b.Data);
        Assert.NotEqual(a.Data, c.Data);
        // Valid columns run from 0 to 31, so 32 is the first one out of range.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => a.GetPixel(32, 0));
        Assert.Contains("'dirt'", e.Message);
    }

    [Fact]
    public void CameraShakeOffsetsTheViewThenSettlesBackToZero()
    {
        var host = Host(seed: 2);
        var cam = Make<Camera>("cam");
        var shake = cam.GameObject.AddComponent<CameraShake>();
        shake.Shake(0.2f, 0.5f);
        host.Step(1, 0.02f);
        Assert.InRange(cam.ShakeOffset.Length(), 0.0001f, 0.5f);
        // Sixteen frames of 0.02 s make 0.32 s in all. By then the shake is over, and the offset
        // must be exactly zero, not merely small.
        host.Step(15, 0.02f);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector2.Zero, cam.ShakeOffset);
    }
}
