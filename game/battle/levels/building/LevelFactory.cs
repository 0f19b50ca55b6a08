using Engine;

namespace Game.Battle.Levels;

public static class LevelFactory
{
    /// <exception cref="ContentException">The file is missing or fails its checks; nothing is built.</exception>
    public static GameObject Build(string resource, Transform? parent)
    {
        var read = LevelFileReader.Load(resource);
        if (read.Layout == null) throw new ContentException(read.Errors);
        return LevelAssembler.Assemble(read.Layout, parent);
    }
}
