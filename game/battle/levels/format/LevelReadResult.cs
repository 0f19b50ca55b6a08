namespace Game.Battle.Levels;

/// <summary>The outcome of reading a level file: the checked layout, or the list of what is wrong with it.</summary>
public sealed class LevelReadResult
{
    public LevelReadResult(string resource, LevelLayout? layout, IReadOnlyList<string> errors)
    {
        Resource = resource;
        Layout = layout;
        Errors = errors;
    }

    public string Resource { get; }
    public LevelLayout? Layout { get; }
    /// <summary>Each line names the file and the field: "Level 'levels/level_003' field 'objects[2].kind': ...".</summary>
    public IReadOnlyList<string> Errors { get; }
    public bool Ok => Layout != null;
}
