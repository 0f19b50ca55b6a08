namespace Engine;

/// <summary>A tween of one value of type T between a start read at the beginning and an end.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private T start = default!;
    private bool isFrom, startFixed;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        EndValue = end;
        Duration = duration;
    }

    public T StartValue => start;
    public T EndValue { get; private set; }

    /// <summary>Plays from the given value to the current one; the target jumps to the given value now.</summary>
    public Tweener<T> From(T from)
    {
        isFrom = true;
        EndValue = getter();
        start = from;
        startFixed = true;
        setter(from);
        return this;
    }

    /// <summary>Plays from the end value back to the current one.</summary>
    public Tweener<T> From() => From(EndValue);

    /// <summary>Fixes the start value instead of reading it when the tween begins.</summary>
    public Tweener<T> SetStart(T from)
    {
        start = from;
        startFixed = true;
        return this;
    }

    public bool IsFrom => isFrom;

    protected override void Begin()
    {
        if (!startFixed) start = getter();
    }

    protected override void Apply(float eased) => setter(lerp(start, EndValue, eased));
}
