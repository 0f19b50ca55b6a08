using Engine;

namespace Game.Battle;

/// <summary>
/// Removes a level now, not at the end of the frame: its bullets and the enemies' dropped guns and
/// grenades first (they live outside the level's tree), then the player's weapon and the level itself, so
/// nothing of it takes input, explodes or posts an event after the call.
/// </summary>
public static class LevelTeardown
{
    public static void Destroy(LevelInfo? level, List<GameObject> scratch)
    {
        if (level == null || level.IsDestroyed) return;
        scratch.Clear();
        var weapon = level.player?.weaponManager?.CurrentWeapon;
        if (weapon != null)
            foreach (var b in weapon.listBullet)
                if (b != null && !b.IsDestroyed) scratch.Add(b.GameObject);
        foreach (var enemy in level.listEnemy)
        {
            if (enemy == null || enemy.IsDestroyed) continue;
            if (enemy.gun != null && !enemy.gun.IsDestroyed) scratch.Add(enemy.gun.GameObject);
            if (enemy.grenade != null && !enemy.grenade.IsDestroyed) scratch.Add(enemy.grenade.GameObject);
        }
        if (weapon != null && !weapon.IsDestroyed) scratch.Add(weapon.GameObject);
        foreach (var go in scratch) GameObject.DestroyImmediate(go);
        scratch.Clear();
        GameObject.DestroyImmediate(level.GameObject);
    }

    /// <summary>Whether a swap of the held weapon now would destroy a bullet still flying (and leave its shot uncounted).</summary>
    public static bool HasLiveBullet(LevelInfo? level)
    {
        var weapon = level?.player?.weaponManager?.CurrentWeapon;
        if (weapon == null) return false;
        foreach (var b in weapon.listBullet)
            if (b != null && !b.IsDestroyed) return true;
        return false;
    }
}
