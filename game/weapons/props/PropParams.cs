namespace Game.Weapons;

/// <summary>The JSON parameters of a barrel template (content/templates/props).</summary>
public sealed class BarrelParams
{
    /// <summary>Width and height in metres.</summary>
    public float width = 0.7f;
    public float height = 0.95f;
    public float mass = 3f;
    public float explosionForce = 16f;
    public float explosionRadius = 3.5f;
    public float explosionUpForce = 10f;
    /// <summary>Diameters (metres) of the hole the blast cuts and of the crumbs dropped with it.</summary>
    public float hole = 2.3f;
    public float crumbs = 2.8f;
    public string color = "#C0392B";
    public string bandColor = "#7B241C";
}

/// <summary>The JSON parameters of a trampoline template (content/templates/props).</summary>
public sealed class TrampolineParams
{
    /// <summary>Width and thickness of the bouncing pad in metres.</summary>
    public float width = 2f;
    public float height = 0.25f;
    public float bounce = 0.8f;
    public float minInForce = 2f;
    public string color = "#2E86C1";
    public string frameColor = "#34495E";
}
