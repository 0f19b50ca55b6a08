using System.Globalization;

namespace Korvo.AnalyticsSystem.Template;

/// <summary>
/// Sends an analytics user property only when its value has changed since the last send.
/// The framework core cannot see the analytics manager (it sits above it), so the manager installs
/// <see cref="UpVariableSetter.SetUserProperty"/> at start-up; until then nothing is sent and the last
/// value is kept, so the first change after the install still goes out.
/// </summary>
public sealed class UpVariableSetter<T>
{
    private readonly string name;
    private T lastValue;

    public UpVariableSetter(string name, T currentValue)
    {
        this.name = name;
        lastValue = currentValue;
    }

    public string Name => name;
    public T LastValue => lastValue;

    public void SetIfChanged(T currentValue)
    {
        if (EqualityComparer<T>.Default.Equals(currentValue, lastValue)) return;
        var send = UpVariableSetter.SetUserProperty;
        if (send == null) return;
        // A failure of the analytics call reaches the caller and leaves the old value in place.
        send(name, TextOf(currentValue));
        lastValue = currentValue;
    }

    private static string? TextOf(T value) => value switch
    {
        null => null,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}

/// <summary>Where <see cref="UpVariableSetter{T}"/> sends: the analytics manager's SetUserProperty(name, text).</summary>
public static class UpVariableSetter
{
    public static Action<string, string?>? SetUserProperty { get; set; }
}
