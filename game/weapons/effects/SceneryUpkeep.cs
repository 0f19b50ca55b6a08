namespace Game.Weapons;

/// <summary>
/// Per runtime: whether anybody watches it. In play everything that is only there to be seen keeps working;
/// a headless trial that nobody watches (the level prover plays thousands) lets it rest: thrown debris
/// stops moving, though it still lives out its lifetime. It only reads the world, so no body moves
/// differently for it.
/// </summary>
public sealed class SceneryUpkeep
{
    public bool Watched { get; set; } = true;
}
