using Engine;

namespace Game.Screens;

/// <summary>
/// The ads the popups use, one per engine runtime. The game scene installs the stand-in when nothing
/// else has been installed; the ads subsystem installs its own facade over the ad manager instead.
/// None installed is a state the popups survive: they log it and grant nothing.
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
