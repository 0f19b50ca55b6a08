using Engine;

namespace Game.Battle;

/// <summary>Makes a character from its template. The battles do not use it: each level carries its own character.</summary>
public sealed class PlayerBuilder : Component
{
    public Template? characterControllerPrefab;

    public GameObject? BuildCharacter()
    {
        if (characterControllerPrefab == null) { Log.Error("PlayerBuilder has no character template"); return null; }
        return characterControllerPrefab.Instantiate();
    }
}
