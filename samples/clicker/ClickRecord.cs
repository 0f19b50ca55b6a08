namespace Clicker;

/// <summary>The stored count, a document of the player store at <see cref="Path"/>.</summary>
public sealed class ClickRecord
{
    public const string Path = "clicker";
    public int count;
}
