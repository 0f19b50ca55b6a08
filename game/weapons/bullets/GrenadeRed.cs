namespace Game.Weapons;

/// <summary>The live grenade a dying grenadier drops; it can kill its neighbours or the player.</summary>
[TemplateKind]
public sealed class GrenadeRed : FusedGrenade
{
}
