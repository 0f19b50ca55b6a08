using Engine;
using Korvo.UI;

namespace Korvo.ToastSystem;

/// <summary>
/// Which templates the toast hosts are made from: a JSON record ("assetType": "ToastSetting") in the
/// resource folder "Korvo", each field a UI template path.
/// </summary>
public sealed class ToastSetting
{
    public const string Folder = "Korvo";
    private static readonly PerRuntime<ToastSetting> m_instance = new();

    public string assetType = nameof(ToastSetting);
    public string? m_toastSingle;
    public string? m_toastMultiple;
    public string? m_toastFlyUp;

    /// <summary>The first record in "Korvo", kept once found; null when there is none.</summary>
    public static ToastSetting? Instance => m_instance.Get(() => AssetRecords.LoadFirst<ToastSetting>(Folder));

    /// <summary>
    /// A toast host of kind <typeparamref name="T"/> built from the configured template path, else the first
    /// template of that kind in the default folder; null, with one error naming both, when neither exists.
    /// </summary>
    internal static T? BuildHost<T>(string? configured, string defaultFolder) where T : Component
    {
        KorvoUiTemplates.EnsureRegistered();
        var template = (configured != null ? UiTemplates.Find(configured) : null) ?? UiTemplates.FirstIn(defaultFolder, typeof(T).Name);
        if (template == null)
        {
            Log.Error($"No {typeof(T).Name} template: neither the setting's '{configured ?? "(no ToastSetting in Korvo)"}' nor any under '{defaultFolder}'");
            return null;
        }
        var go = template.Instantiate();
        return go.GetComponent<T>() ?? go.GetComponentInChildren<T>(includeInactive: true);
    }
}
