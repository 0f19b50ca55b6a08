using Engine;

namespace Game.Battle;

/// <summary>Makes an enemy look frightened while anything is inside its trigger; no filter by tag or layer.</summary>
public sealed class EnemyTerrified : Component
{
    public const string TerrifiedParameter = "Terrified";

    public Animator? animator;

    protected override void OnTriggerEnter2D(Collider2D other) => animator?.SetBool(TerrifiedParameter, true);

    protected override void OnTriggerExit2D(Collider2D other) => animator?.SetBool(TerrifiedParameter, false);
}
