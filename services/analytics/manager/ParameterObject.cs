namespace Korvo.AnalyticsSystem;

/// <summary>One named event parameter. Its value is always a 32-bit or 64-bit integer, a double or a string (a float is widened).</summary>
public sealed class ParameterObject
{
    public string name;

    public ParameterObject(string name, int value) { this.name = name; this.value = value; }
    public ParameterObject(string name, string value) { this.name = name; this.value = value; }
    public ParameterObject(string name, double value) { this.name = name; this.value = value; }
    public ParameterObject(string name, long value) { this.name = name; this.value = value; }
    public ParameterObject(string name, float value) { this.name = name; this.value = (double)value; }

    private ParameterObject(string name, object? value, bool _) { this.name = name; this.value = value; }

    public object? value { get; set; }

    /// <summary>A copy, so that what one analyst does to its parameters reaches no other and not the caller.</summary>
    internal ParameterObject Copy() => new(name, value, true);

    public override string ToString() => $"{name}={value}";
}
