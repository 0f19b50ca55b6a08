namespace Game.Weapons;

/// <summary>The player's grenade, fired by the grenade launcher.</summary>
[TemplateKind]
public sealed class GrenadeBullet : FusedGrenade
{
}
