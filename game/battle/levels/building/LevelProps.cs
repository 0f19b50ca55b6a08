using System.Numerics;
using Engine;
using Game.Weapons;

namespace Game.Battle.Levels;

/// <summary>
/// Barrels and trampolines from their templates (the explosion work's props), placed and turned as the
/// level file says; a trampoline given a size other than the template's is stretched to it.
/// </summary>
public static class LevelProps
{
    public static GameObject Barrel(PropSpec p, Transform parent)
    {
        var go = PropTemplates.Barrel().Instantiate(new Vector3(p.At, 0f), p.Rotation, parent);
        go.Name = p.Name;
        return go;
    }

    public static GameObject Trampoline(PropSpec p, Transform parent)
    {
        var go = PropTemplates.Trampoline().Instantiate(new Vector3(p.At, 0f), p.Rotation, parent);
        go.Name = p.Name;
        var size = p.Shape.Size;
        var template = LevelFileReader.TrampolineSize;
        if (size != template) go.Transform.LocalScale = new Vector2(size.X / template.X, size.Y / template.Y);
        return go;
    }
}
