namespace Engine;

/// <summary>
/// A named state of an <see cref="Animator"/>: a length in seconds, looping or not, and a pose
/// function that sets the object's pose for a normalised time (0 start, 1 end of one play). The
/// state's transitions are tested every animator update while it is current.
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<(int Target, Func<Animator, bool> Condition)> transitions = new();

    internal AnimatorState(string name, float length, bool loop, Action<Animator, float>? pose)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash("Base Layer." + name);
        Length = MathF.Max(1e-4f, length);
        Loop = loop;
        Pose = pose;
    }

    public string Name { get; }
    public int NameHash { get; }
    public int FullPathHash { get; }
    /// <summary>Seconds of one play at speed 1.</summary>
    public float Length { get; set; }
    public bool Loop { get; set; }
    public float Speed { get; set; } = 1f;
    public Action<Animator, float>? Pose { get; set; }

    /// <summary>Switches to another state when the condition holds (see <see cref="Animator.ConsumeTrigger"/> for triggers).</summary>
    public AnimatorState AddTransition(string toState, Func<Animator, bool> condition)
    {
        transitions.Add((Animator.StringToHash(toState), condition ?? throw new ArgumentNullException(nameof(condition))));
        return this;
    }

    public override string ToString() => $"state '{Name}' ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
