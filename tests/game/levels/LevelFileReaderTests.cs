/*
 * Checks how LevelFileReader turns a level's JSON into a layout, and how it words the errors when
 * it refuses one. Most tests start from one valid level kept as text; many of them change a single
 * field through the path helper at the end, parse the result and look at the layout or at the
 * error list. Errors are matched as text, by level name, field path and a piece of the message, so
 * rewording them in the reader breaks these tests. Other cases use small JSON strings of their
 * own, and one reads the sandbox level from the content folder.
 */
using System.Text.Json.Nodes;
using Game.Battle.Levels;
using Xunit;

namespace Game.Tests.Levels;

public class LevelFileReaderTests
{
    /// <summary>
    /// Tests address these entries by position, so inserting or reordering one shifts their paths.
    /// What is left out matters too: enemy 0 has no facing, the trampoline no size, and the barrel
    /// and decoration no name, which makes them "Barrel 5" and "Decoration 6" in errors and links.
    /// The floor's top face is at -4.5 + 1/2 = -4, the height at which player and enemies stand.
    /// </summary>
    private const string Valid = """
        {
          "name": "Test room",
          "player": { "at": [-6, -4] },
          "enemies": [ { "kind": "gunner", "at": [5, -4] }, { "kind": "grenadier", "at": [6, -4], "facing": "left" } ],
          "objects": [
            { "kind": "ground", "name": "Floor", "at": [0, -4.5], "size": [20, 1] },
            { "kind": "trampoline", "name": "Trampoline", "at": [0, 3], "rotation": 15 },
            { "kind": "wall", "name": "Post", "at": [2, 0], "size": [0.3, 2] },
            { "kind": "hinged", "name": "Gate", "at": [2, 1], "size": [2, 0.2], "pivot": [-1, 0], "connectedTo": "Post", "limits": [-30, 30] },
            { "kind": "destructible", "at": [-2, -3], "shape": "polygon", "points": [[0,0],[1,0],[1,2],[0,2]] },
            { "kind": "barrel", "at": [3, -3.4] },
            { "kind": "decoration", "at": [-8, 3], "shape": "circle", "radius": 0.8, "layer": "back" }
          ]
        }
        """;

    [Fact]
    public void A_valid_file_gives_the_layout_with_defaults_filled_in()
    {
        // The second argument is only the level's name as errors quote it; the JSON comes from the
        // string.
        var r = LevelFileReader.Parse(Valid, "levels/test");
        Assert.True(r.Ok, string.Join("\n", r.Errors));
        var l = r.Layout!;
        Assert.True(l.Player.FacingRight);
        Assert.Equal(new[] { EnemyKind.Gunner, EnemyKind.Grenadier }, l.Enemies.Select(e => e.Kind));
        // Facing defaults differ by side: the player looks right, while an enemy that gives none
        // looks left.
        Assert.False(l.Enemies[0].FacingRight);
        Assert.Equal(7, l.Props.Count);
        Assert.Equal(ShapeKind.Box, l.Props[1].Shape.Kind);
        // The file gives the trampoline no size, so this width of 2 is the default of its kind.
        Assert.Equal(2f, l.Props[1].Shape.Size.X);
        Assert.Equal("Post", l.Props[3].ConnectedTo);
        Assert.True(l.Props[5].IsDynamic);
        Assert.False(l.Props[6].HasBody);
    }

    [Fact]
    public void A_sky_decoration_is_drawn_behind_and_marked_as_hanging_in_the_air()
    {
        // The replacement matches the fixture's exact spacing. If that text is reformatted,
        // nothing is replaced and the layer stays "back".
        var sky = LevelFileReader.Parse(Valid.Replace("\"layer\": \"back\"", "\"layer\": \"sky\""), "levels/test").Layout!.Props[6];
        Assert.True(sky.Sky);
        Assert.False(sky.Front);
        Assert.False(LevelFileReader.Parse(Valid, "levels/test").Layout!.Props[6].Sky);
    }

    /// <summary>
    /// Each case sets the field at the first path to the JSON value, then names the field expected
    /// in the error, which may be another one. Anchoring objects[4] to the floor is blamed on its
    /// points: its lowest point is at y = -3, 1 m above the floor's top at -4, so the shape does
    /// not touch its anchor.
    /// </summary>
    [Theory]
    [InlineData("objects[5].kind", "\"barel\"", "objects[5].kind", "'barel' is not a known kind")]
    [InlineData("enemies[0].kind", "\"sniper\"", "enemies[0].kind", "'sniper' is not a kind of enemy")]
    [InlineData("objects[3].connectedTo", "\"Pole\"", "objects[3].connectedTo", "'Pole', which no object")]
    [InlineData("objects[3].connectedTo", "\"Decoration 6\"", "objects[3].connectedTo", "a decoration without a body")]
    [InlineData("objects[0].size", "[20]", "objects[0].size", "needs two numbers")]
    [InlineData("objects[0].size", "[20, -1]", "objects[0].size", "not between 0 and 40")]
    [InlineData("objects[0].at", "[0, 9]", "objects[0]", "outside the 60-degree 16:9 view")]
    [InlineData("player.at", "[14, 0]", "player.at", "outside the 60-degree 16:9 view")]
    [InlineData("objects[1].name", "\"Bouncer\"", "objects[1].name", "must contain \"Trampoline\"")]
    [InlineData("objects[2].name", "\"Trampoline wall\"", "objects[2].name", "bullets would not explode")]
    [InlineData("objects[4].points", "[[0,0],[1,0]]", "objects[4].points", "at least 3 points")]
    [InlineData("objects[4].points", "[[0,0],[1,1],[2,2]]", "objects[4].points", "no area")]
    [InlineData("objects[6].radius", "-1", "objects[6].radius", "not between 0 and 20")]
    [InlineData("objects[0].shape", "\"star\"", "objects[0].shape", "'star' is not a shape")]
    [InlineData("objects[0].color", "\"reddish\"", "objects[0].color", "not a colour")]
    [InlineData("objects[0].texture", "\"marble\"", "objects[0].texture", "not a texture")]
    [InlineData("objects[0].density", "2", "objects[0].density", "does not move")]
    [InlineData("objects[5].density", "0", "objects[5].density", "must be above 0")]
    [InlineData("objects[0].pivot", "[0, 0]", "objects[0].pivot", "only a hinged object")]
    [InlineData("objects[3].limits", "[40, 10]", "objects[3].limits", "lower limit is above")]
    [InlineData("objects[6].layer", "\"middle\"", "objects[6].layer", "not a layer")]
    [InlineData("objects[2].name", "\"Floor\"", "objects[2].name", "already the name of objects[0]")]
    [InlineData("enemies[1].facing", "\"up\"", "enemies[1].facing", "not a facing")]
    [InlineData("objects[5].material", "\"dirt\"", "objects[5].material", "only ground, walls and destructibles take a material")]
    [InlineData("objects[4].material", "\"marble\"", "objects[4].material", "'marble' is not a material")]
    [InlineData("objects[2].separateChunks", "true", "objects[2].separateChunks", "only a destructible breaks into chunks")]
    [InlineData("objects[0].anchor", "\"Post\"", "objects[0].anchor", "only a destructible is held by an anchor")]
    [InlineData("objects[4].anchor", "\"Trampoline\"", "objects[4].anchor", "only ground or a wall holds a shape up")]
    [InlineData("objects[4].anchor", "\"Floor\"", "objects[4].points", "must touch its anchor 'Floor'")]
    [InlineData("objects[5].beyondView", "true", "objects[5].beyondView", "only ground, walls and destructibles frame the room")]
    [InlineData("player.middle", "[-6, -3]", "player.middle", "give one of them")]
    [InlineData("gravity", "[0]", "gravity", "needs two numbers")]
    [InlineData("weapons", "[]", "weapons", "names no weapon template")]
    public void A_bad_field_is_reported_with_the_file_and_the_field(string path, string value, string field, string message)
    {
        var r = LevelFileReader.Parse(With(path, value), "levels/test");
        Assert.False(r.Ok);
        // Looks for one matching error instead of a sole one, because a single change can break a
        // second rule: renaming "Post" also leaves the gate's connectedTo without a target. The
        // quote after the field makes the path match exactly.
        Assert.Contains(r.Errors, e => e.StartsWith($"Level 'levels/test' field '{field}'") && e.Contains(message));
    }

    /// <summary>
    /// The second case, 1.2.3, is not even valid JSON, yet the error must still name the field
    /// where reading stopped instead of giving a bare syntax error.
    /// </summary>
    [Theory]
    [InlineData("""{"player":{"at":[0,0]},"enemies":[{"kind":"gunner","at":[1,0]}],"objects":[{"kind":"crate","at":[0,"x"]}]}""", "objects[0].at[1]")]
    [InlineData("""{"player":{"at":[0,0]},"enemies":[{"kind":"gunner","at":[1,0]}],"objects":[{"kind":"crate","at":[0,1.2.3]}]}""", "objects[0].at")]
    [InlineData("""{"player":{"at":[0,0]},"enemies":[{"kind":"gunner","at":[1,0]}],"objects":[{"kind":"crate","at":[0,0],"colour":"#FFF"}]}""", "objects[0].colour")]
    [InlineData("""{"player":{"at":[0,0]},"enemies":[{"kind":"gunner","at":[1,0]}],"bullets":3}""", "bullets")]
    public void Malformed_numbers_and_unknown_fields_are_refused_naming_the_field(string json, string field)
    {
        var r = LevelFileReader.Parse(json, "levels/bad");
        Assert.False(r.Ok);
        var error = Assert.Single(r.Errors);
        // The closing quote is left off on purpose of the match, so a deeper path such as
        // objects[0].at[1] also satisfies objects[0].at.
        Assert.StartsWith("Level 'levels/bad' field '" + field, error);
    }

    [Fact]
    public void Every_unknown_field_and_ill_typed_value_is_reported_at_once()
    {
        var r = LevelFileReader.Parse("""
            {"player":{"at":[0,"0"]},"enemies":[{"kind":"gunner","at":[1,0],"colour":"red"}],
             "objects":[{"kind":3,"at":[0,0]},{"kind":"crate","at":[0,0],"beyondView":"yes"}],"bullets":3}
            """, "levels/bad");
        Assert.False(r.Ok);
        // Splitting "Level 'levels/bad' field 'bullets'..." at the quotes puts the level name at
        // index 1 and the field path at index 3. The comparison is ordered, so errors must come in
        // the order player, enemies, objects, then the unknown top-level field.
        Assert.Equal(new[] { "player.at[1]", "enemies[0].colour", "objects[0].kind", "objects[1].beyondView", "bullets" },
            r.Errors.Select(e => e.Split('\'')[3]));
        Assert.All(r.Errors, e => Assert.StartsWith("Level 'levels/bad' field '", e));
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        var r = LevelFileReader.Parse("""{"enemies":[{"kind":"ninja","at":[1,0]}],"objects":[{"at":[0,0]},{"kind":"plank","at":[0,0]}]}""", "levels/many");
        Assert.False(r.Ok);
        Assert.Contains(r.Errors, e => e.Contains("'player': is missing"));
        Assert.Contains(r.Errors, e => e.Contains("'enemies[0].kind'"));
        Assert.Contains(r.Errors, e => e.Contains("'objects[0].kind': is missing"));
        Assert.Contains(r.Errors, e => e.Contains("'objects[1].size': is missing"));
        // The exact count rules out follow-on errors: an object without a kind, for instance, must
        // not be reported again for what its kind would have required.
        Assert.Equal(4, r.Errors.Count);
    }

    /// <summary>
    /// The floor fills y -5 to -4 and the post y -1 to 1, so the first two positions put a gunner
    /// into each. When player and enemy stand 0.2 m apart, the enemy is blamed although the player
    /// was moved. The barrel at -3.6 is refused, while -3.525 passes in the next test.
    /// </summary>
    [Theory]
    [InlineData("enemies[0].at", "[0, -4.5]", "enemies[0].at", "stands inside objects[0] ('Floor')")]
    [InlineData("enemies[0].at", "[2, -1]", "enemies[0].at", "stands inside objects[2] ('Post')")]
    [InlineData("player.at", "[5.2, -4]", "enemies[0].at", "stands inside player")]
    [InlineData("objects[5].at", "[3, -3.6]", "objects[5]", "'Barrel 5' is laid into objects[0] ('Floor')")]
    public void Combatants_inside_shapes_and_props_laid_into_each_other_are_refused(string path, string value, string field, string message)
    {
        var r = LevelFileReader.Parse(With(path, value), "levels/test");
        Assert.False(r.Ok);
        Assert.Contains(r.Errors, e => e.StartsWith($"Level 'levels/test' field '{field}'") && e.Contains(message));
    }

    [Fact]
    public void Props_resting_on_the_floor_and_combatants_standing_on_it_pass()
    {
        // The fixture's barrel stands exactly on the floor's top face, the combatants on the floor.
        var r = LevelFileReader.Parse(With("objects[5].at", "[3, -3.525]"), "levels/test");
        Assert.True(r.Ok, string.Join("\n", r.Errors));
    }

    [Fact]
    public void Fields_a_level_leaves_out_keep_it_as_it_always_was()
    {
        var l = LevelFileReader.Parse(Valid, "levels/test").Layout!;
        // Left-out fields come back as null or empty, not as a filled-in value, so a reader of the
        // layout can tell "not given" from a given value.
        Assert.Null(l.Gravity);
        Assert.Empty(l.Weapons);
        Assert.Null(l.Player.Middle);
        Assert.All(l.Enemies, e => Assert.Null(e.Middle));
        Assert.All(l.Props, p => Assert.True(p.Material == null && p.Anchor == null && !p.SeparateChunks));
    }

    [Fact]
    public void The_weapons_sandbox_is_a_level_with_its_arena_fields()
    {
        // The path starts at the test's output folder, so the level content must be copied there
        // by the build.
        var path = Path.Combine(AppContext.BaseDirectory, "content", "levels", "sandbox.json");
        var r = LevelFileReader.Parse(File.ReadAllText(path), "levels/sandbox");
        Assert.True(r.Ok, string.Join("\n", r.Errors));
        var l = r.Layout!;
        Assert.Equal(new System.Numerics.Vector2(0f, -9.81f), l.Gravity);
        Assert.NotEmpty(l.Weapons);
        Assert.Equal(l.Weapons.Count, l.Weapons.Distinct().Count());
        // This count and the enemy and ledge checks below are tied to the shipped sandbox file;
        // editing that level means updating them.
        Assert.Equal(7, l.Props.Count(p => p.Material != null));
        var shelf = Assert.Single(l.Props, p => p.Anchor != null);
        Assert.Equal(("Dirt Ledge", "Wall Right", true), (shelf.Name, shelf.Anchor, shelf.SeparateChunks));
        // Placed by the middle, the figure's origin is exactly the file's number; its feet 0.97 m below.
        Assert.Equal(new System.Numerics.Vector2(7.8f, 0.07f), l.Enemies[1].Middle);
        // 0.07 - 0.97 = -0.90, compared to four decimals because the subtraction rounds.
        Assert.Equal(0.07f - 0.97f, l.Enemies[1].At.Y, 4);
    }

    [Fact]
    public void A_level_without_enemies_is_refused()
    {
        var r = LevelFileReader.Parse("""{"player":{"at":[0,0]},"enemies":[]}""", "levels/empty");
        // The whole message is compared, and it must be the only one: the missing "objects" list
        // is no error.
        Assert.Equal("Level 'levels/empty' field 'enemies': a level needs at least one enemy", Assert.Single(r.Errors));
    }

    [Fact]
    public void A_clockwise_polygon_is_turned_counter_clockwise()
    {
        var r = LevelFileReader.Parse(With("objects[4].points", "[[0,0],[0,2],[1,2],[1,0]]"), "levels/test");
        var pts = r.Layout!.Props[4].Shape.Points;
        float area = 0;
        // Shoelace sum, twice the signed area and positive for counter-clockwise order. The points
        // as written give 0 - 2 - 2 + 0 = -4; once reversed they give +4.
        for (int i = 0; i < pts.Count; i++) area += pts[i].X * pts[(i + 1) % pts.Count].Y - pts[(i + 1) % pts.Count].X * pts[i].Y;
        Assert.True(area > 0);
    }

    /// <summary>The valid file with one field (a dotted path with [index] steps) set to a JSON value.</summary>
    private static string With(string path, string jsonValue)
    {
        // Parsed afresh on each call, so one case's change cannot leak into another.
        var root = JsonNode.Parse(Valid, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        JsonNode node = root;
        var steps = path.Split('.');
        for (int s = 0; s < steps.Length; s++)
        {
            string step = steps[s];
            int? index = null;
            int b = step.IndexOf('[');
            // "objects[3]" becomes index 3 and step "objects". The closing bracket is cut off as
            // the last character, so a step can carry one index, at its end.
            if (b >= 0) { index = int.Parse(step[(b + 1)..^1]); step = step[..b]; }
            bool last = s == steps.Length - 1;
            if (index != null)
            {
                // Array entries must already exist; only the final field may be new.
                node = node[step]![index.Value]!;
                if (last) throw new ArgumentException("path must end in a field");
            }
            else if (last) node[step] = JsonNode.Parse(jsonValue);
            else node = node[step]!;
        }
        return root.ToJsonString();
    }
}
