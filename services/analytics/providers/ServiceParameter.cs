namespace Korvo.ServiceProviders;

/// <summary>One named value handed to an outside analytics service: a 64-bit integer, a double or a string.</summary>
public readonly record struct ServiceParameter(string Name, object Value);
