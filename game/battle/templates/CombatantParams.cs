namespace Game.Battle;

/// <summary>JSON parameters of a combatant template (content/templates/combatants/*.json).</summary>
public sealed class CombatantParams
{
    /// <summary>"Player" or "Enemy".</summary>
    public string kind = "Enemy";
    public string bodyColor = "#D94B4B";
    public string outlineColor = "#1E2230";
    /// <summary>Enemy only: 2 drops a live grenade, anything else drops a gun.</summary>
    public int typeDead = 1;
    /// <summary>Enemy only: the gun template dropped at death (and drawn in the hands while alive).</summary>
    public string? gun;
    /// <summary>Enemy grenadier only: the grenade template dropped at death.</summary>
    public string? grenade;
    /// <summary>A knock with a relative speed above this (m/s) kills.</summary>
    public float impactSpeedToDie = 5f;
    /// <summary>Enemy only: radius of the fear sensor around the body (m).</summary>
    public float fearRadius = 2.2f;
    /// <summary>Kilograms of each ragdoll part.</summary>
    public float ragdollPartMass = 1f;
}
