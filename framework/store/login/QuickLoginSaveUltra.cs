using Engine;

namespace Korvo.SaveUltraSystem;

/// <summary>Test scenes: logs the guest in synchronously when the component is created.</summary>
public sealed class QuickLoginSaveUltra : Component
{
    /// <summary>The guest's password in test scenes (a store setting).</summary>
    public string password = StoreSettings.Current.quickLoginPassword;

    protected override void Awake() => SaveUltra.Login("guest", password, false);
}
