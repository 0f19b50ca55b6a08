using Korvo.ToastSystem;

namespace Korvo.UI;

/// <summary>Registers the templates that ship with the framework (toast hosts, common popups, the sample curtain) once per process.</summary>
public static class KorvoUiTemplates
{
    private static int registered;

    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        ToastTemplates.Register();
        Korvo.PopupSystem.PopupTemplates.Register();
        Korvo.SceneTransitionerSystem.CurtainTemplates.Register();
    }
}
