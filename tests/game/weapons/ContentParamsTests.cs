/*
 * Checks that faulty weapon, bullet and enemy templates are rejected with errors a content author
 * can act on. The constructor points a headless host at a temporary content folder, tests write
 * JSON there through Write, and the static loaders then read it by the same extensionless name.
 * The host must exist before a loader is called. Most tests expect a ContentException and inspect
 * its text or its list of errors.
 */
using Engine;
using Tests.Support;
using Game.Battle;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public class ContentParamsTests : IDisposable
{
    private readonly TempDataFolder folder = new("content-tests");
    private readonly string content;
    private readonly HeadlessHost host;

    public ContentParamsTests()
    {
        content = folder.Path;
        // File.WriteAllText creates no directories, so the weapons folder has to be there before
        // the first Write.
        Directory.CreateDirectory(Path.Combine(content, "templates", "weapons"));
        host = TestHost.NewHost(dataDirectory: Path.Combine(content, "data"), contentDirectory: content);
    }

    public void Dispose()
    {
        folder.Dispose();
    }

    /// <summary>
    /// The name is relative to the content folder, with forward slashes and no extension, exactly
    /// as the loaders take it.
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(Path.Combine(content, name + ".json"), json);

    /// <summary>
    /// The cases cover a misspelt field, a wrong type, a number too large for a float (1e99), a
    /// zero speed, an unknown kind, a one-number muzzle, one muzzle beside a pellet count of 3 to
    /// 5, missing pellets, and a range whose minimum 5 exceeds its maximum 3. Nested fields are
    /// reported by dotted path.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "BazookaNormal", "fireForse": 50 }""", "fireForse")]
    [InlineData("""{ "kind": "BazookaNormal", "fireForce": "fifty" }""", "fireForce")]
    [InlineData("""{ "kind": "BazookaNormal", "preview": { "speed": 1e99 } }""", "preview.speed")]
    [InlineData("""{ "kind": "BazookaNormal", "preview": { "speed": 0 }, "bullet": "x" }""", "preview.speed")]
    [InlineData("""{ "kind": "Cannon", "bullet": "x" }""", "kind")]
    [InlineData("""{ "kind": "BazookaNormal", "bullet": "x", "muzzle": [1] }""", "muzzle")]
    [InlineData("""{ "kind": "ShotGunNormal", "bullet": "x", "pellets": { "count": [3, 5], "force": [11, 13] }, "muzzles": [[0, 0, 0]] }""", "muzzles")]
    [InlineData("""{ "kind": "ShotGunNormal", "bullet": "x", "muzzles": [[0, 0, 0]] }""", "pellets")]
    [InlineData("""{ "kind": "ShotGunNormal", "bullet": "x", "pellets": { "count": [5, 3], "force": [11, 13] } }""", "pellets.count")]
    public void A_bad_weapon_file_is_an_error_naming_the_file_and_the_field(string json, string field)
    {
        Write("templates/weapons/Bad", json);
        var e = Assert.Throws<ContentException>(() => WeaponTemplates.Load("templates/weapons/Bad"));
        Assert.Contains("'templates/weapons/Bad'", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void An_unknown_kind_is_told_the_kinds_there_are_and_every_marked_class_is_one()
    {
        Write("templates/weapons/Bad", """{ "kind": "Cannon", "bullet": "x" }""");
        var e = Assert.Throws<ContentException>(() => WeaponTemplates.Load("templates/weapons/Bad"));
        Assert.Contains("known: BazookaGolden, BazookaNormal, GrenadeNormal, ShotGunNormal", e.Message);
        // The comparison is ordered, so a newly marked bullet class must be added here in its
        // alphabetical place.
        Assert.Equal(new[] { "BazookaNormalBullet", "GrenadeBullet", "GrenadeRed", "ShotGunBullet" }, TemplateKinds<Bullet>.Names);
        Assert.IsType<GrenadeRed>(TemplateKinds<Bullet>.Create("GrenadeRed"));
        // A name that is not a weapon kind gives null from Create; it is the loader that turns an
        // unknown kind into an exception.
        Assert.Null(TemplateKinds<Weapon>.Create("EnemyGun"));
    }

    [Fact]
    public void Every_unknown_field_and_ill_typed_value_of_a_template_is_named_at_once()
    {
        Write("templates/weapons/Bad", """{ "kind": "BazookaNormal", "fireForse": 50, "fireForce": "fifty", "muzle": [0, 0] }""");
        var e = Assert.Throws<ContentException>(() => WeaponTemplates.Load("templates/weapons/Bad"));
        // Splitting an error at its quotes puts the first quoted text, the file, at index 1 and
        // the second, the field, at index 3. The fields must come in the order they have in the
        // JSON.
        Assert.Equal(new[] { "fireForse", "fireForce", "muzle" }, e.Errors.Select(l => l.Split('\'')[3]));
    }

    [Fact]
    public void A_missing_file_and_a_missing_bullet_are_named()
    {
        var e = Assert.Throws<ContentException>(() => WeaponTemplates.Load("templates/weapons/Nope"));
        Assert.Contains("'templates/weapons/Nope' was not found", e.Message);
        // The weapon file itself exists here; loading it also resolves its bullet, so the error
        // names the bullet's path.
        Write("templates/weapons/NoBullet", """{ "kind": "BazookaNormal", "bullet": "templates/bullets/Gone" }""");
        e = Assert.Throws<ContentException>(() => WeaponTemplates.Load("templates/weapons/NoBullet"));
        Assert.Contains("'templates/bullets/Gone'", e.Message);
    }

    [Fact]
    public void An_enemy_that_drops_a_gun_must_name_one()
    {
        // The constructor makes only the weapons folder, so this test adds its own.
        Directory.CreateDirectory(Path.Combine(content, "templates", "combatants"));
        Write("templates/combatants/E", """{ "kind": "Enemy", "typeDead": 1 }""");
        var e = Assert.Throws<ContentException>(() => CombatantTemplates.LoadEnemy("templates/combatants/E"));
        Assert.Contains("field 'gun'", e.Message);
    }
}
