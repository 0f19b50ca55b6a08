using Engine;

namespace Game.Battle.Levels;

/// <summary>A level file that cannot be built; the message lists every error, each naming the file and the field.</summary>
public sealed class LevelContentException(string resource, IReadOnlyList<string> errors)
    : Exception(string.Join("\n", errors))
{
    public string Resource { get; } = resource;
    public IReadOnlyList<string> Errors { get; } = errors;
}

public static class LevelFactory
{
    /// <exception cref="LevelContentException">The file is missing or fails its checks; nothing is built.</exception>
    public static GameObject Build(string resource, Transform? parent)
    {
        var read = LevelFileReader.Load(resource);
        if (read.Layout == null) throw new LevelContentException(resource, read.Errors);
        return LevelAssembler.Assemble(read.Layout, parent);
    }
}
