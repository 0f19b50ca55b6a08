using Engine;

namespace Korvo.AdsSystem;

/// <summary>
/// The ads a game's popups use, one per engine runtime: the facade over the ad manager
/// (<see cref="FacadePopupAds"/>) in play, a <see cref="StandInPopupAds"/> where a test or a flag fixes the
/// answer. A game installs one before its first popup asks; none installed is a state popups must survive
/// (log it and grant nothing).
/// </summary>
public static class PopupAds
{
    private sealed class Slot { public IPopupAds? ads; }

    public static IPopupAds? Current => Runtime.HasCurrent && Runtime.Current.TryGetService<Slot>(out var s) ? s!.ads : null;

    public static void Install(IPopupAds? ads) => Runtime.Current.SetService(new Slot { ads = ads });

    /// <summary>Installs <paramref name="ads"/> unless a facade is installed already; answers the one in place.</summary>
    public static IPopupAds InstallIfMissing(Func<IPopupAds> ads)
    {
        var current = Current;
        if (current != null) return current;
        var made = ads();
        Install(made);
        return made;
    }
}
