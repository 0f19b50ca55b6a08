namespace Korvo.StandIns;

/// <summary>One named value of a recorded call. The value's kind (int, long, double, string) is written beside it.</summary>
public readonly record struct JournalParam(string Name, object? Value)
{
    /// <summary>The kind written to the file: int, long, double, bool or string (anything else as its text).</summary>
    public string Kind => Value switch
    {
        int => "int",
        long => "long",
        double or float => "double",
        bool => "bool",
        null => "null",
        _ => "string",
    };
}
