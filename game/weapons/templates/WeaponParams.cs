namespace Game.Weapons;

/// <summary>JSON parameters of a weapon template (content/templates/weapons/*.json).</summary>
public sealed class WeaponParams
{
    /// <summary>The weapon's class, one marked <see cref="TemplateKindAttribute"/>.</summary>
    public string kind = "";
    /// <summary>Impulse given to each bullet (N·s); a weapon with <see cref="pellets"/> draws its own per pellet.</summary>
    public float fireForce = 50f;
    /// <summary>Resource name of the bullet template's parameters.</summary>
    public string bullet = "";
    public PreviewParams preview = new();
    public GunLook look = new();
    /// <summary>Muzzle in the gun's space (m): the gun's origin sits between the hands, x along the barrel.</summary>
    public float[] muzzle = [0.55f, 0f];
    /// <summary>A weapon of several barrels: one muzzle a pellet, [x, y, degrees]; the third is the one the preview follows.</summary>
    public float[][] muzzles = [];
    /// <summary>A spread weapon: how many pellets a shot fires and the impulse each draws.</summary>
    public PelletParams? pellets;
    public float[] leftHandOffset = [0f, 0f];
    public float[] rightHandOffset = [0f, 0f];
}

public sealed class PelletParams
{
    /// <summary>Fewest and most pellets a shot (both included); the weapon needs a muzzle for the most.</summary>
    public int[] count = [];
    /// <summary>Least and greatest impulse (N·s) a pellet draws; the greatest sets the bullet's mass, for the preview.</summary>
    public float[] force = [];
}

public sealed class PreviewParams
{
    /// <summary>Launch speed the line assumes (m/s); the bullet's mass is fireForce / speed so the two agree.</summary>
    public float speed = 13f;
    public float maxDistance = 15f;
    public float width = 0.12f;
    public string color = "#FFFFFFF2";
    public string endColor = "#FFFFFF59";
    /// <summary>Metres of line per dash texture (one dash and one gap).</summary>
    public float dashLength = 0.45f;
}

/// <summary>The silhouette of a gun, drawn from simple shapes.</summary>
public sealed class GunLook
{
    /// <summary>"tube" (bazooka), "launcher" (grenade launcher), "shotgun" or "rifle".</summary>
    public string shape = "tube";
    public float length = 1.1f;
    public float thickness = 0.18f;
    public string color = "#4F6B3A";
    public string accentColor = "#2E3F22";
    public string outlineColor = "#1E2230";
}

/// <summary>JSON parameters of a bullet template (content/templates/bullets/*.json).</summary>
public sealed class BulletParams
{
    /// <summary>The bullet's class, one marked <see cref="TemplateKindAttribute"/>.</summary>
    public string kind = "";
    public float radius = 0.08f;
    /// <summary>"rocket", "pellet" or "grenade".</summary>
    public string shape = "rocket";
    public float length = 0.5f;
    public string color = "#C9CED6";
    public string accentColor = "#D9412B";
    public float bounciness;
    public float friction = 0.4f;
    public float explosionForce = 20f;
    public float explosionRadius = 2f;
    public float explosionUpForce = 10f;
    public bool isPostEvent = true;
    /// <summary>Diameter (metres) of the hole the blast cuts.</summary>
    public float hole;
    /// <summary>Pieces wholly within this diameter go with the hole; the "utility" cut takes hole + 0.5 and needs none.</summary>
    public float crumbs;
    /// <summary>"plain" (the package's plain slice) or "utility" (the rocket's cut, see <see cref="HoleKind"/>).</summary>
    public string cut = "plain";
    /// <summary>Kilograms when the bullet is not launched by a weapon (the grenade a grenadier drops).</summary>
    public float mass = 1f;
    /// <summary>Smoke puffs a second behind a flying bullet; 0 leaves no trail.</summary>
    public float trail = 0f;
}
