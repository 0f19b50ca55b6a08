/*
 * Sets up the headless engine and the named, positioned components that the rendering tests work
 * on. Tests call Host first and then Make.
 */
using System.Numerics;
using Tests.Support;
using Engine;

namespace Engine.Tests.Rendering;

/// <summary>A fresh headless engine per test, with a 1280x720 screen.</summary>
internal static class RenderFixture
{
    public static HeadlessHost Host(int? seed = null, float w = 1280, float h = 720)
    {
        var host = TestHost.Headless("render-tests", seed: seed);
        host.Runtime.Input.ScreenSize = new Vector2(w, h);
        return host;
    }

    public static T Make<T>(string name, Vector3 position = default) where T : Component, new()
    {
        var go = new GameObject(name);
        // Placed before AddComponent, so the component is added to an object already in position.
        go.Transform.LocalPosition = position;
        return go.AddComponent<T>();
    }
}
