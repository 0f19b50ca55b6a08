using Korvo.UI;

namespace Korvo.SceneTransitionerSystem;

/// <summary>The default transitioner's template path: a JSON record ("assetType": "SceneTransitionerSetting") in the resource folder "Korvo".</summary>
public sealed class SceneTransitionerSetting
{
    private static readonly PerRuntime<SceneTransitionerSetting> m_instance = new();

    public string assetType = nameof(SceneTransitionerSetting);
    public string? m_default;

    public static SceneTransitionerSetting? Instance => m_instance.Get(() => AssetRecords.LoadFirst<SceneTransitionerSetting>("Korvo"));
}
