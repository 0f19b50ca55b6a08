/*
 * Checks the camera's arithmetic against worked numbers: how much of the world is visible, how
 * points map between world and window, and which camera counts as main. Each test calls Host
 * before Make, since the window size given there decides the visible width and the pixel
 * positions. The expected heights are 2 × distance × tan(fov / 2) with the camera 10 m from the
 * plane z = 0, so 60 degrees gives 20 × 0.57735 = 11.547.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Rendering.RenderFixture;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(60f, 11.547f)]
    [InlineData(70f, 14.004f)]
    [InlineData(10f, 1.7498f)]
    public void VisibleHeightFollowsFieldOfViewAtTenMetres(float fov, float height)
    {
        Host();
        var cam = Make<Camera>("cam", new Vector3(0, 0, -10));
        cam.FieldOfView = fov;
        Assert.Equal(height, cam.VisibleHeight, 3);
        Assert.Equal(height * 1280f / 720f, cam.VisibleWidth, 3);
        // The inverse has to lead back to the angle: 11.547 m gives 60 degrees. The heights are
        // rounded, hence the looser two decimals.
        Assert.Equal(fov, Camera.FieldOfViewFor(height), 2);
    }

    [Theory]
    [InlineData(1280f, 720f, 60f, 11.547f)] // the composed aspect: unchanged
    [InlineData(1920f, 1080f, 60f, 11.547f)]
    [InlineData(2560f, 1080f, 60f, 11.547f)] // wider: more sides, the same height
    [InlineData(1000f, 750f, 60f, 15.396f)] // 4:3: the 16:9 width kept, so taller
    [InlineData(1000f, 750f, 10f, 2.3331f)] // ... and a zoom keeps its proportion
    public void A_window_narrower_than_the_composed_aspect_keeps_its_width_and_shows_more_height(float w, float h, float fov, float height)
    {
        Host(w: w, h: h);
        var cam = Make<Camera>("cam", new Vector3(0, 0, -10));
        cam.FieldOfView = fov;
        cam.NarrowestAspect = 16f / 9f;
        Assert.Equal(height, cam.VisibleHeight, 3);
        // At 4:3 the width stays 11.547 × 16 / 9 = 20.528 m, so the height grows to 20.528 × 750 /
        // 1000 = 15.396 m. In wider windows the width follows the window instead.
        if (w / h < 16f / 9f) Assert.Equal(Camera.VisibleHeightFor(fov) * 16f / 9f, cam.VisibleWidth, 3);
    }

    [Fact]
    public void MapsWorldToWindowPixelsWithYDownAndBack()
    {
        Host();
        var cam = Make<Camera>("cam", new Vector3(2, 1, -10));
        float halfH = cam.VisibleHeight / 2;
        Assert.Equal(new Vector2(640, 360), cam.WorldToScreenPoint(new Vector2(2, 1)));
        var top = cam.WorldToScreenPoint(new Vector2(2, 1 + halfH));
        Assert.Equal(0f, top.Y, 3);
        var p = new Vector2(-3.25f, 4.5f);
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p));
        Assert.Equal(p.X, back.X, 4);
        Assert.Equal(p.Y, back.Y, 4);
    }

    [Fact]
    public void ShakeOffsetMovesTheViewAndAWiderWindowShowsMoreSidesNotLessHeight()
    {
        var host = Host(w: 1600, h: 720);
        var cam = Make<Camera>("cam");
        Assert.Equal(-10f, cam.Transform.Position.Z); // placed without depth: the usual 10 m in front
        Assert.Equal(11.547f, cam.VisibleHeight, 3);
        Assert.Equal(11.547f * 1600 / 720, cam.VisibleWidth, 3);
        cam.ShakeOffset = new Vector2(0.5f, 0);
        // The window's centre is 640 + 160 = 800 px. Moving the view 0.5 m right puts the world
        // origin 0.5 m left of it, at about 800 - 31.2 = 768.8.
        Assert.Equal(640 - 0.5f * cam.PixelsPerMetre + 160, cam.WorldToScreenPoint(Vector2.Zero).X, 3);
    }

    [Fact]
    public void MainIsTheTaggedCameraElseTheFirstLiveOne()
    {
        Host();
        var a = Make<Camera>("a");
        Assert.Same(a, Camera.Main);
        var b = Make<Camera>("b");
        b.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.Main);
        // The tag wins only while its camera is enabled.
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
    }
}
