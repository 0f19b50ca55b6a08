using System.Globalization;

namespace Korvo.ServiceProviders;

/// <summary>Where a remote value came from: fetched and activated, the service's defaults table, or nowhere.</summary>
public enum RemoteValueSource { Remote, Default, Static }

/// <summary>
/// One remote value as the service hands it out: its text, with the service's typed readings. Every
/// reading is culture-invariant ("2.9" is 2.9 whatever the machine's decimal mark). A value the service
/// has nowhere (<see cref="RemoteValueSource.Static"/>) reads as empty text, false, 0 and 0.0 without an
/// error; a value that is there but is not of the asked kind raises a <see cref="FormatException"/>, and one
/// that does not fit raises an <see cref="OverflowException"/>.
/// </summary>
public readonly record struct RemoteValue(string Text, RemoteValueSource Source)
{
    public static readonly RemoteValue Empty = new("", RemoteValueSource.Static);

    public string StringValue => Text;

    public bool BooleanValue
    {
        get
        {
            if (Source == RemoteValueSource.Static) return false;
            switch (Text.Trim().ToLowerInvariant())
            {
                case "1": case "true": case "t": case "yes": case "y": case "on": return true;
                case "0": case "false": case "f": case "no": case "n": case "off": case "": return false;
                default: throw new FormatException($"'{Text}' is not a boolean");
            }
        }
    }

    public long LongValue => Source == RemoteValueSource.Static ? 0 : long.Parse(Text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public double DoubleValue
    {
        get
        {
            if (Source == RemoteValueSource.Static) return 0;
            var d = double.Parse(Text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
            if (!double.IsFinite(d)) throw new OverflowException($"'{Text}' is not a finite number");
            return d;
        }
    }
}
