using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>Where the two hands hold a weapon: offsets in the local space of each hand.</summary>
public sealed class WeaponEquipInfo : Component
{
    public Vector3 leftHandOffset;
    public Vector3 rightHandOffset;
}
