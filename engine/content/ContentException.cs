namespace Engine;

/// <summary>
/// A content file that cannot be used. <see cref="Errors"/> holds every problem found in it, each line
/// naming the file and the field ("Content 'templates/weapons/X' field 'fireForce': must be above 0"),
/// so one log line tells the author what to fix and a second run does not reveal the next fault.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, Exception? inner = null) : base(message, inner) => Errors = new[] { message };

    public ContentException(IReadOnlyList<string> errors) : base(string.Join(Environment.NewLine, errors)) => Errors = errors;

    public IReadOnlyList<string> Errors { get; }
}
