using Engine;
using Game.Battle;

using Game.Weapons;

namespace Game.Sandbox;

/// <summary>
/// Rings the Reset button once the arena has nothing left to try: the player's character is dead
/// (a flying body knocked it down, and a dead character cannot fire) or every enemy is down.
/// </summary>
public sealed class SandboxResetCue : Component
{
    public CharacterController? player;
    public SandboxTally? tally;
    public Image? button;

    public bool Shown { get; private set; }

    protected override void Update()
    {
        if (button == null) return;
        bool over = (player != null && !player.IsAlive) || (tally != null && tally.total > 0 && tally.Down >= tally.total);
        if (over == Shown) return;
        Shown = over;
        SandboxButtons.Ring(button, over);
    }
}
