using Engine;

namespace Game.Battle;

/// <summary>The root of every built level: its player's character and every enemy the battle must kill.</summary>
public sealed class LevelInfo : Component
{
    public CharacterController? player;
    public List<EnemyController> listEnemy = new();

    /// <summary>The file the level was built from ("levels/level_003").</summary>
    public string resource = "";

    /// <summary>The level's sky and ground colours, for the camera and the screens around the battle.</summary>
    public Game.Battle.Levels.LevelLook? look;
}
