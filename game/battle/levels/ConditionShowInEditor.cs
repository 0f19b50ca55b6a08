using Engine;

namespace Game.Battle;

/// <summary>
/// The permissive interstitial condition used in the editor scenes: it always lets an interstitial be
/// asked for. Its other checks are those of the base condition.
/// </summary>
public sealed class ConditionShowInEditor : Component
{
    public bool CanCallShowInterstitial() => true;
}
