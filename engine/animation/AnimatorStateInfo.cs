namespace Engine;

/// <summary>What a layer of an animator is playing, as the engine reports it.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speedMultiplier)
    {
        Name = state?.Name ?? "";
        ShortNameHash = state?.NameHash ?? 0;
        FullPathHash = state?.FullPathHash ?? 0;
        NormalizedTime = normalizedTime;
        Length = state?.Length ?? 0;
        Speed = state?.Speed ?? 0;
        SpeedMultiplier = speedMultiplier;
        Loop = state?.Loop ?? false;
    }

    public string Name { get; }
    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    /// <summary>Plays completed plus the fraction of the current one; keeps growing past 1 for a state that does not loop.</summary>
    public float NormalizedTime { get; }
    public float Length { get; }
    public float Speed { get; }
    public float SpeedMultiplier { get; }
    public bool Loop { get; }

    /// <summary>True for the state's short name or its "Base Layer." path.</summary>
    public bool IsName(string name)
    {
        if (name == Name) return true;
        int h = Animator.StringToHash(name);
        return h == FullPathHash || h == ShortNameHash;
    }
}
