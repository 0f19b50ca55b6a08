namespace Game.Hints;

/// <summary>The shipped hints ("hints/hints"), written by the level prover's --hints and checked by CI.</summary>
public sealed class HintFile
{
    public const int CurrentVersion = 1;

    public int version = CurrentVersion;
    public List<HintEntry> levels = new();
}
