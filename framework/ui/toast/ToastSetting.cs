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
}
