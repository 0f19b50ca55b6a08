using System.Runtime.CompilerServices;

namespace Korvo.EventDispatcherSystem;

/// <summary>
/// An event key compared by value and by type, so two enumerations that share a number stay apart.
/// Enumeration values are stored as (type, number) without boxing, which keeps a post free of
/// allocations; any other key value is kept as it is and compared with its own equality.
/// </summary>
internal readonly struct EventKey : IEquatable<EventKey>
{
    private readonly Type type;
    private readonly long number;
    private readonly object? value;

    private EventKey(Type type, long number, object? value)
    {
        this.type = type;
        this.number = number;
        this.value = value;
    }

    public static EventKey Of<TEnum>(TEnum id) where TEnum : struct, Enum => new(typeof(TEnum), Number(id), null);

    public static EventKey Of(object eventID)
    {
        ArgumentNullException.ThrowIfNull(eventID);
        if (eventID is Enum e) return new EventKey(eventID.GetType(), Number(e), null);
        return new EventKey(eventID.GetType(), 0, eventID);
    }

    public bool Equals(EventKey other) => type == other.type && number == other.number && Equals(value, other.value);
    public override bool Equals(object? obj) => obj is EventKey k && Equals(k);
    public override int GetHashCode() => HashCode.Combine(type, number, value);

    public override string ToString() => value != null ? $"{type.Name} {value}" : $"{type.Name}.{Enum.ToObject(type, number)}";

    // The generic and the boxed paths must give the same number for the same value: both read the
    // underlying bits at the enumeration's own width.
    private static long Number<TEnum>(TEnum id) where TEnum : struct, Enum => Unsafe.SizeOf<TEnum>() switch
    {
        1 => Unsafe.As<TEnum, byte>(ref id),
        2 => Unsafe.As<TEnum, short>(ref id),
        4 => Unsafe.As<TEnum, int>(ref id),
        _ => Unsafe.As<TEnum, long>(ref id),
    };

    private static long Number(Enum e) => unchecked(Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) switch
    {
        TypeCode.SByte => (byte)Convert.ToSByte(e),
        TypeCode.Byte => Convert.ToByte(e),
        TypeCode.Int16 => Convert.ToInt16(e),
        TypeCode.UInt16 => (short)Convert.ToUInt16(e),
        TypeCode.Int32 => Convert.ToInt32(e),
        TypeCode.UInt32 => (int)Convert.ToUInt32(e),
        TypeCode.UInt64 => (long)Convert.ToUInt64(e),
        _ => Convert.ToInt64(e),
    });
}
