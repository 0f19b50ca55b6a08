using Engine;

namespace Korvo.RemoteConfigSystem.GameConfigTemplate;

/// <summary>Declares the game's key table when it starts.</summary>
public sealed class AddGameConfigToRemoteConfigDefault : Component
{
    protected override void Start() => RemoteConfigManager.AddListDefaultConfig(GameConfigLibrary.defaultConfig);
}
