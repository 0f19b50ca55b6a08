using Engine;

namespace Game.Records;

/// <summary>
/// The one local clock the records ask for "now" and "today" (the daily reset, the per-day history).
/// One per engine runtime, so a test that moves it past midnight leaves the next test's runtime on the
/// real clock.
/// </summary>
public sealed class LocalClock
{
    private Func<DateTime> source = static () => DateTime.Now;

    /// <summary>The clock of the current runtime (the real local time until a test replaces it).</summary>
    public static LocalClock Current => Runtime.HasCurrent ? Runtime.Current.Service<LocalClock>() : Fallback;

    public static DateTime Now => Current.source();

    /// <summary>Midnight of the current local day.</summary>
    public static DateTime Today => Now.Date;

    /// <summary>Replaces where "now" comes from (tests cross midnight with it).</summary>
    public void Use(Func<DateTime> now) => source = now ?? throw new ArgumentNullException(nameof(now));

    private static readonly LocalClock Fallback = new();
}
