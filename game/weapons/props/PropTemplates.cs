/*
 * Turns the JSON parameters of barrels and trampolines into templates that can build the prop
 * again and again. Barrel and Trampoline load a file, collect its broken rules and throw them
 * together, and return a Template only when none is left. The Template holds a closure over the
 * checked parameters and parsed colours; running it calls BuildBarrel or BuildTrampoline, which
 * assembles a new object under the given parent. The class holds constants alone, so calls do not
 * affect one another.
 */
using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Object templates of the level props, fed by "templates/props/Barrel" and "templates/props/Trampoline".
/// A trampoline's object name always contains "Trampoline": bullets tell trampolines by name.
/// </summary>
public static class PropTemplates
{
    public const string Folder = "templates/props/";
    public const string BarrelName = "Barrel";
    /// <summary>
    /// Serves both as the default file name and as the text put into object names, so changing it
    /// alters both.
    /// </summary>
    public const string TrampolineName = "Trampoline";
    /// <summary>
    /// Base drawing order of the props: trampoline legs go one below it, barrel bands and the mark
    /// one above.
    /// </summary>
    public const int SortingOrder = 20;

    /// <exception cref="ContentException">The file is missing or a field is wrong.</exception>
    public static Template Barrel(string name = BarrelName)
    {
        string resource = Folder + name;
        var p = ContentParams.Load<BarrelParams>(resource);
        var check = ContentParams.Check(resource);
        // Both bounds are exclusive, so a width of exactly 0.05 or 5 is refused.
        check.Require(p.width > 0.05f && p.width < 5, "width", "must be between 0.05 and 5 metres");
        check.Require(p.height > 0.05f && p.height < 5, "height", "must be between 0.05 and 5 metres");
        check.Require(p.mass > 0 && float.IsFinite(p.mass), "mass", "must be a positive number");
        check.Require(p.explosionRadius > 0 && p.explosionRadius < 50, "explosionRadius", "must be between 0 and 50 metres");
        check.Require(p.explosionForce >= 0 && float.IsFinite(p.explosionForce), "explosionForce", "must be zero or more");
        check.Require(float.IsFinite(p.explosionUpForce), "explosionUpForce", "must be a number");
        check.Require(p.hole > 0 && p.hole < 50, "hole", "must be between 0 and 50 metres");
        // Hole and crumbs have to be changed together: a file that sets hole to 3 and leaves
        // crumbs out keeps the default 2.8 and is refused.
        check.Require(p.crumbs >= p.hole && p.crumbs < 50, "crumbs", "must be at least the hole and under 50 metres");
        var color = check.Hex(p.color, "color");
        var band = check.Hex(p.bandColor, "bandColor");
        // Has to come before the template is made, because the closure below uses the parameters
        // and colours without checking them again.
        check.ThrowIfAny();
        // All barrels of one template share this p, so the builder must only read from it.
        return new Template(name, parent => BuildBarrel(name, p, color, band, parent));
    }

    /// <exception cref="ContentException">The file is missing or a field is wrong.</exception>
    public static Template Trampoline(string name = TrampolineName)
    {
        string resource = Folder + name;
        var p = ContentParams.Load<TrampolineParams>(resource);
        var check = ContentParams.Check(resource);
        check.Require(p.width > 0.1f && p.width < 20, "width", "must be between 0.1 and 20 metres");
        check.Require(p.height > 0.05f && p.height < 5, "height", "must be between 0.05 and 5 metres");
        check.Require(p.bounce >= 0 && float.IsFinite(p.bounce), "bounce", "must be zero or more");
        check.Require(p.minInForce >= 0 && float.IsFinite(p.minInForce), "minInForce", "must be zero or more");
        var color = check.Hex(p.color, "color");
        var frame = check.Hex(p.frameColor, "frameColor");
        check.ThrowIfAny();
        // "BigTrampoline" stays as it is, while "Pad" becomes "Trampoline Pad". The match is
        // case-sensitive, and the template itself keeps the name it was asked for.
        string objectName = name.Contains(TrampolineName, StringComparison.Ordinal) ? name : TrampolineName + " " + name;
        return new Template(name, parent => BuildTrampoline(objectName, p, color, frame, parent));
    }

    private static GameObject BuildBarrel(string name, BarrelParams p, Color color, Color band, Transform? parent)
    {
        var go = new GameObject(name, parent);
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = p.mass;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(p.width, p.height);
        var look = go.AddComponent<ShapeRenderer>();
        look.SetRoundedRectangle(new Vector2(p.width, p.height), p.width * 0.12f);
        look.Color = color;
        look.OutlineWidth = 0.03f;
        look.SortingOrder = SortingOrder;
        // Runs twice, for -1 and 1: at the default height of 0.95 the bands are centred 0.266 m
        // below and above the middle.
        for (int i = -1; i <= 1; i += 2)
        {
            var stripe = new GameObject("Band", go.Transform).AddComponent<ShapeRenderer>();
            stripe.SetRectangle(new Vector2(p.width, p.height * 0.1f), new Vector2(0, i * p.height * 0.28f));
            stripe.Color = band;
            stripe.SortingOrder = SortingOrder + 1;
        }
        var mark = new GameObject("Mark", go.Transform).AddComponent<ShapeRenderer>();
        // A triangle pointing up, scaled with the barrel: at the default size its tip is 0.152 m
        // above the centre and its base 0.114 m below.
        mark.SetPolygon(new[] { new Vector2(0, p.height * 0.16f), new Vector2(p.width * 0.17f, -p.height * 0.12f), new Vector2(-p.width * 0.17f, -p.height * 0.12f) });
        mark.Color = new Color(1f, 0.85f, 0.2f);
        mark.SortingOrder = SortingOrder + 1;
        // Barrel reads these fields when it is hit, through Figures, so setting them after the
        // component is added is early enough.
        var barrel = go.AddComponent<Barrel>();
        barrel.explosionForce = p.explosionForce;
        barrel.explosionRadius = p.explosionRadius;
        barrel.explosionUpForce = p.explosionUpForce;
        barrel.holeSize = p.hole;
        barrel.crumbSize = p.crumbs;
        barrel.explosionFX = ExplosionEffect.Create(go.Transform, p.explosionRadius);
        return go;
    }

    private static GameObject BuildTrampoline(string name, TrampolineParams p, Color color, Color frame, Transform? parent)
    {
        // Static: the pad has no body of its own, it throws back whatever lands on it.
        var go = new GameObject(name, parent);
        // The collider must sit on the same object as the Trampoline component, which accepts only
        // ray hits whose Transform is its own.
        go.AddComponent<BoxCollider2D>().Size = new Vector2(p.width, p.height);
        var pad = go.AddComponent<ShapeRenderer>();
        pad.SetRoundedRectangle(new Vector2(p.width, p.height), p.height * 0.45f);
        pad.Color = color;
        pad.OutlineWidth = 0.03f;
        pad.SortingOrder = SortingOrder;
        for (int i = -1; i <= 1; i += 2)
        {
            var leg = new GameObject("Leg", go.Transform).AddComponent<ShapeRenderer>();
            // Multiplying x by i mirrors the leg. At the default 2 by 0.25 m the right one runs
            // from x 0.72–0.84 at its top to 0.80–0.96 at its foot, 0.475 m below the centre. Its
            // top lies inside the pad's outline, and it has no collider.
            leg.SetPolygon(new[]
            {
                new Vector2(i * p.width * 0.36f, -p.height * 0.3f), new Vector2(i * p.width * 0.42f, -p.height * 0.3f),
                new Vector2(i * p.width * 0.48f, -p.height * 1.9f), new Vector2(i * p.width * 0.40f, -p.height * 1.9f),
            });
            leg.Color = frame;
            leg.SortingOrder = SortingOrder - 1;
        }
        var t = go.AddComponent<Trampoline>();
        // With the defaults a body landing at 5 m/s leaves at 4; one landing at 1 is first raised
        // to minInForce, 2, and leaves at 1.6.
        t.bounce = p.bounce;
        t.minInForce = p.minInForce;
        return go;
    }
}
