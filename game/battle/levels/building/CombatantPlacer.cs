using System.Numerics;
using Engine;

namespace Game.Battle.Levels;

/// <summary>
/// Puts the level's player and enemies in from their templates. A level file gives where the feet
/// stand; the templates' origin sits at mid-body, so each is lifted by the figure's foot depth.
/// </summary>
public static class CombatantPlacer
{
    public const string PlayerTemplate = "templates/combatants/Player";
    public const string GunnerTemplate = "templates/combatants/EnemyGunner";
    public const string GrenadierTemplate = "templates/combatants/EnemyGrenadier";

    /// <exception cref="Game.Weapons.ContentException">A combatant template is missing or wrong.</exception>
    public static void Place(LevelLayout layout, LevelInfo info, Transform root)
    {
        var lift = new Vector2(0f, -Figure.FeetY);
        info.player = CombatantTemplates.LoadPlayer(PlayerTemplate)
            .Instantiate<CharacterController>(new Vector3(layout.Player.Middle ?? layout.Player.At + lift, 0f), parent: root);
        info.player.GameObject.Name = layout.Player.Name;
        Face(info.player.Transform, layout.Player.FacingRight);

        Template? gunner = null, grenadier = null;
        foreach (var e in layout.Enemies)
        {
            var template = e.Kind == EnemyKind.Grenadier
                ? grenadier ??= CombatantTemplates.LoadEnemy(GrenadierTemplate)
                : gunner ??= CombatantTemplates.LoadEnemy(GunnerTemplate);
            var enemy = template.Instantiate<EnemyController>(new Vector3(e.Middle ?? e.At + lift, 0f), parent: root);
            enemy.GameObject.Name = e.Name;
            Face(enemy.Transform, e.FacingRight);
            info.listEnemy.Add(enemy);
        }
    }

    // The figures are drawn facing +x; a mirrored root turns one to face left.
    private static void Face(Transform t, bool right) => t.LocalScale = new Vector2(right ? 1f : -1f, 1f);
}
