using Engine;

namespace Game.Battle.Levels;

/// <summary>
/// Turns a level file's resource name into an object template. The file is read and checked each time a
/// level is built: a build takes a few milliseconds, and a freshly edited file is always what gets built.
/// </summary>
public static class LevelTemplates
{
    public static Template For(string resource) => new(resource, parent => LevelFactory.Build(resource, parent));
}
