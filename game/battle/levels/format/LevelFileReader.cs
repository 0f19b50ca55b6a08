/*
 * Turns a level file into a checked LevelLayout or a list of errors. Load finds the resource and
 * Read fetches its text; Parse deserialises it and, if no field was unknown or ill-typed, hands
 * the records to a Checker made for that one file. The Checker reads the look first because
 * objects take default colours from it, then the combatants, then each object alone, and only
 * afterwards the rules between objects: hinges, anchors and overlaps. Its methods share one error
 * list and mostly carry on after a problem with a fallback value. A single error there means the
 * result carries no layout.
 */
using System.Numerics;
using Engine;

namespace Game.Battle.Levels;

/// <summary>
/// Reads a level file and checks everything the builder relies on, so that a bad file is refused when it
/// is loaded with errors naming the file and the field, never half built in the middle of a battle.
/// Every problem of a file is reported, not only the first.
/// </summary>
public static class LevelFileReader
{
    public const string Folder = "levels";

    /// <summary>
    /// Handed to each ContentErrors made here, so the errors from Parse, Fail and the Checker all
    /// speak of the same kind of content.
    /// </summary>
    public const string Noun = "Level";

    /// <summary>
    /// The keys are the exact spellings "kind" accepts, case included, and error messages list
    /// them. A new kind also needs a decision in ReadProp (does it move, may it frame the room) and
    /// in the Default... switches at the end of the Checker, whose fallback arms would otherwise
    /// take it silently.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, PropKind> PropKinds = new Dictionary<string, PropKind>
    {
        ["ground"] = PropKind.Ground, ["wall"] = PropKind.Wall, ["destructible"] = PropKind.Destructible,
        ["barrel"] = PropKind.Barrel, ["trampoline"] = PropKind.Trampoline, ["crate"] = PropKind.Crate,
        ["plank"] = PropKind.Plank, ["hinged"] = PropKind.Hinged, ["decoration"] = PropKind.Decoration,
    };

    /// <summary>
    /// Exact, case-sensitive spellings of an enemy's "kind"; ReadEnemy looks them up and lists the
    /// keys when one is missing or unknown.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, EnemyKind> EnemyKinds = new Dictionary<string, EnemyKind>
    {
        ["gunner"] = EnemyKind.Gunner, ["grenadier"] = EnemyKind.Grenadier,
    };

    /// <summary>Sizes of the barrel and trampoline templates, metres; a trampoline's size may stretch it.</summary>
    public static readonly Vector2 BarrelSize = new(0.7f, 0.95f);
    /// <summary>
    /// Stands in when a trampoline gives no size. BarrelSize has no such alternative: ReadShape
    /// refuses any shape field on a barrel.
    /// </summary>
    public static readonly Vector2 TrampolineSize = new(2f, 0.25f);

    /// <summary>
    /// Spellings accepted by "texture", both in the look and on an object. The names DefaultTexture
    /// returns do not pass through this check, so keep the two in step.
    /// </summary>
    public static readonly IReadOnlyList<string> Textures = new[] { "dirt", "stone", "sand", "grass", "brick", "wood", "metal", "snow", "stripes", "solid" };

    /// <summary>
    /// Complete looks a room's static shapes may take instead of the level's tinted textures (the weapons
    /// sandbox's arena): each brings its own coloured texture, outline and scale (LevelMaterials draws them).
    /// </summary>
    public static readonly IReadOnlyList<string> Materials = new[] { "dirt", "stone" };

    /// <summary>Metres between a corner of an anchored shape and its anchor within which the two still hold together.</summary>
    public const float AnchorReach = 0.05f;

    /// <summary>Default looks; a level's "look" overrides them field by field.</summary>
    public static readonly LevelLook DefaultLook = new(Color.FromHex("#5EA8E8"), Color.FromHex("#CFEAF7"), Color.FromHex("#7A5A3C"), Color.FromHex("#2E2118"), "dirt");

    /// <summary>Reads "levels/level_001" (or any resource name) from the current runtime's resource folder.</summary>
    public static LevelReadResult Load(string resource)
    {
        // A resource that cannot be located gives a failed result instead of an exception, so
        // callers handle it like any other bad file.
        var path = Runtime.Current.Resources.Locate(resource);
        if (path == null) return Fail(resource, "was not found in the resource folder");
        // A checked layout is immutable, so a process building the same level over and over reads it once.
        return BuildCache.Enabled ? BuildCache.Keep("level file\n" + path + "\n" + resource, () => Read(path, resource)) : Read(path, resource);
    }

    /// <summary>
    /// A file that disappears after it was located still ends as a failed result, because
    /// FileNotFoundException is an IOException.
    /// </summary>
    private static LevelReadResult Read(string path, string resource)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { return Fail(resource, $"could not be read: {e.Message}"); }
        return Parse(text, resource);
    }

    /// <summary>
    /// Needs only the text, no runtime or resource folder; the resource name serves for the
    /// messages and as the level's name when the file gives none. Checking has two stages: while a
    /// field is unknown or ill-typed, the Checker does not run, so its errors show up only once the
    /// first kind are gone.
    /// </summary>
    public static LevelReadResult Parse(string json, string resource)
    {
        // Every unknown field and ill-typed value of the file at once, each named.
        var shape = new ContentErrors(Noun, resource);
        var file = ContentJson.Read<LevelFile>(json, shape);
        if (shape.Any) return new LevelReadResult(resource, null, shape.Lines);
        if (file == null) return Fail(resource, "is empty");
        return new Checker(resource).Check(file);
    }

    /// <summary>
    /// For failures of the file as a whole, where there is no field to name; hence AddFile instead
    /// of Add.
    /// </summary>
    private static LevelReadResult Fail(string resource, string error)
    {
        var errors = new ContentErrors(Noun, resource);
        errors.AddFile(error);
        return new LevelReadResult(resource, null, errors.Lines);
    }

    /// <summary>One pass over one file, collecting errors as it goes.</summary>
    private sealed class Checker(string resource)
    {
        /// <summary>
        /// Shared by all methods of the Checker and only ever added to, so one Checker serves one
        /// file. ReadProp compares its count before and after to learn whether its own object was
        /// faulty.
        /// </summary>
        private readonly ContentErrors errors = new(Noun, resource);

        /// <summary>
        /// Objects are read in one pass and their references resolved in later ones, because a
        /// hinge or anchor may name an object further down the file. Keep that order: the later
        /// passes look names up in the finished list of props.
        /// </summary>
        public LevelReadResult Check(LevelFile f)
        {
            var look = ReadLook(f.look);
            var player = ReadPlayer(f.player);
            var enemies = new List<EnemySpec>();
            // Missing and empty lists are the same error; reading goes on so that the objects are
            // checked too.
            if (f.enemies == null || f.enemies.Count == 0) Error("enemies", "a level needs at least one enemy");
            else
                for (int i = 0; i < f.enemies.Count; i++)
                {
                    var e = ReadEnemy(f.enemies[i], $"enemies[{i}]", i);
                    if (e != null) enemies.Add(e);
                }

            var props = new List<PropSpec>();
            // Refused objects are left out of props, so positions there drift from those in the
            // file. If objects[1] is refused, props[1] is objects[2] and this list holds 0, 2.
            // Errors about a prop must take their index from here.
            var fileIndex = new List<int>();
            var names = new Dictionary<string, int>(StringComparer.Ordinal);
            var objects = f.objects ?? new List<LevelObjectFile?>();
            for (int i = 0; i < objects.Count; i++)
            {
                var p = ReadProp(objects[i], $"objects[{i}]", i, look);
                if (p == null) continue;
                // The first owner of a name keeps its entry, so a third duplicate is also reported
                // against the first. The duplicate stays in props and still goes through the later
                // checks; the recorded error alone stops the level.
                if (!names.TryAdd(p.Name, i)) Error($"objects[{i}].name", $"'{p.Name}' is already the name of objects[{names[p.Name]}]");
                props.Add(p);
                fileIndex.Add(i);
            }
            // Only hinged objects reach the lookup, since ReadProp refuses "connectedTo" on other
            // kinds. An object that was itself refused is not in props, so a hinge naming it gets
            // an error here as well.
            for (int i = 0; i < props.Count; i++)
            {
                var p = props[i];
                if (p.ConnectedTo == null) continue;
                string field = $"objects[{fileIndex[i]}].connectedTo";
                var target = props.FirstOrDefault(q => q.Name == p.ConnectedTo);
                if (target == null) Error(field, $"names '{p.ConnectedTo}', which no object of this level is");
                else if (!target.HasBody) Error(field, $"names '{p.ConnectedTo}', a decoration without a body");
                else if (ReferenceEquals(target, p)) Error(field, "names the object itself");
            }

            for (int i = 0; i < props.Count; i++)
                if (props[i].Anchor != null) CheckAnchor(props[i], props, $"objects[{fileIndex[i]}]");

            // Needs the player's position. Without a player no overlap is checked at all, not even
            // between objects; those errors appear once the player can be read.
            if (player != null) CheckOverlaps(player, enemies, props, fileIndex);
            // Null when the file gives none, which leaves the world's own gravity in place. Only
            // the count of numbers and their finiteness are checked, so [0, 0] is accepted as
            // weightlessness.
            var gravity = ReadPoint(f.gravity, "gravity", required: false, inView: false);
            var weapons = ReadWeapons(f.weapons);

            // A null player has always left an error behind already, so this never returns a
            // failure without a reason.
            if (errors.Count > 0 || player == null) return new LevelReadResult(resource, null, errors.Lines);
            var layout = new LevelLayout(resource, f.name ?? resource, f.idea ?? "", look, player, enemies, props)
            {
                Gravity = gravity,
                Weapons = weapons,
            };
            return new LevelReadResult(resource, layout, Array.Empty<string>());
        }

        /// <summary>
        /// An absent list and "no weapons to switch between" both come out as an empty list. Only
        /// blank names are refused; whether a template of that name exists is not checked here.
        /// </summary>
        private IReadOnlyList<string> ReadWeapons(List<string?>? weapons)
        {
            if (weapons == null) return Array.Empty<string>();
            // An empty list in the file would mean the same as leaving it out, so it is refused to
            // keep one way of saying it.
            if (weapons.Count == 0) Error("weapons", "names no weapon template (leave it out instead)");
            var list = new List<string>(weapons.Count);
            for (int i = 0; i < weapons.Count; i++)
            {
                if (string.IsNullOrWhiteSpace(weapons[i])) Error($"weapons[{i}]", "is empty: needs a weapon template name");
                else list.Add(weapons[i]!);
            }
            return list;
        }

        // The shape must start out held: some corner of it lies on its anchor (as the running shape checks it).
        private void CheckAnchor(PropSpec p, List<PropSpec> props, string field)
        {
            var target = props.FirstOrDefault(q => q.Name == p.Anchor);
            if (target == null) { Error(field + ".anchor", $"names '{p.Anchor}', which no object of this level is"); return; }
            // Tested before the geometry, so that an anchor of the wrong kind gets the message
            // about its kind and not one about distance.
            if (target.Kind is not (PropKind.Ground or PropKind.Wall))
            {
                Error(field + ".anchor", $"names '{p.Anchor}', a {target.Kind.ToString().ToLowerInvariant()}: only ground or a wall holds a shape up");
                return;
            }
            // The anchor is taken as the upright rectangle around its world outline, not as the
            // outline itself. For a rotated wall or a polygon that rectangle is larger than the
            // shape, so a corner may pass without lying on the shape.
            var box = LayoutOverlaps.WorldOutline(target);
            Vector2 min = box[0], max = box[0];
            foreach (var v in box) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
            // An anchor spanning x from 4.5 to 5.5 accepts corners from 4.45 to 5.55.
            min -= new Vector2(AnchorReach); max += new Vector2(AnchorReach);
            // One corner within reach is enough. Only corners count: an edge that crosses the
            // anchor with both its ends outside does not hold the shape.
            foreach (var v in LayoutOverlaps.WorldOutline(p))
                if (v.X >= min.X && v.X <= max.X && v.Y >= min.Y && v.Y <= max.Y) return;
            Error(field + ".points", $"must touch its anchor '{p.Anchor}': no corner lies on it");
        }

        /// <summary>
        /// Compares combatants with solid objects, combatants with each other, and solid objects
        /// with each other, all in world space through LayoutOverlaps, which forgives resting
        /// contact. It only records errors and changes none of the lists.
        /// </summary>
        private void CheckOverlaps(ActorSpec player, List<EnemySpec> enemies, List<PropSpec> props, List<int> fileIndex)
        {
            // Outlines are worked out once, because each is compared many times. Decorations have
            // no body and are left out, so anything may stand in front of or behind them.
            var solid = new List<(Vector2[] Outline, int Index, PropSpec Prop)>();
            for (int i = 0; i < props.Count; i++)
                if (props[i].HasBody) solid.Add((LayoutOverlaps.WorldOutline(props[i]), fileIndex[i], props[i]));
            var standing = new List<(string Field, Vector2[] Box)> { ("player", LayoutOverlaps.StandingBox(player.At)) };
            for (int i = 0; i < enemies.Count; i++) standing.Add(($"enemies[{i}]", LayoutOverlaps.StandingBox(enemies[i].At)));
            foreach (var (field, box) in standing)
            {
                foreach (var s in solid)
                    if (LayoutOverlaps.Overlap(box, s.Outline)) Error(field + ".at", $"stands inside objects[{s.Index}] ('{s.Prop.Name}')");
                // The ordinal comparison keeps a combatant from being tested against itself and
                // lets each pair through once. "enemies[0]" sorts before "player", so an enemy
                // inside the player is reported at enemies[0].at.
                foreach (var (other, otherBox) in standing)
                    if (string.CompareOrdinal(field, other) < 0 && LayoutOverlaps.Overlap(box, otherBox)) Error(field + ".at", $"stands inside {other}");
            }
            // Hinged bodies are meant to rest on what holds them; any other loose body laid into a shape is not.
            for (int i = 0; i < solid.Count; i++)
                for (int j = i + 1; j < solid.Count; j++)
                {
                    // j starts past i, so each pair comes up once and the error goes to the object
                    // later in the file.
                    var a = solid[i]; var b = solid[j];
                    // Two shapes that never move cannot push each other apart, so ground and walls
                    // may be built from overlapping pieces.
                    if (!a.Prop.IsDynamic && !b.Prop.IsDynamic) continue;
                    // The exemption covers only the pair joined by the hinge, whichever of the two
                    // comes first. A hinged body laid into some third object is still an error,
                    // and so is one hinged to the world that is laid into any solid object.
                    if (a.Prop.ConnectedTo == b.Prop.Name || b.Prop.ConnectedTo == a.Prop.Name) continue;
                    if (LayoutOverlaps.Overlap(a.Outline, b.Outline)) Error($"objects[{b.Index}]", $"'{b.Prop.Name}' is laid into objects[{a.Index}] ('{a.Prop.Name}')");
                }
        }

        /// <summary>
        /// Each field falls back on its own, also when its value is unreadable, so the objects that
        /// borrow these colours can still be checked.
        /// </summary>
        private LevelLook ReadLook(LevelLookFile? l)
        {
            var d = DefaultLook;
            if (l == null) return d;
            return new LevelLook(
                ReadColor(l.skyTop, "look.skyTop", d.SkyTop),
                ReadColor(l.skyBottom, "look.skyBottom", d.SkyBottom),
                ReadColor(l.ground, "look.ground", d.Ground),
                ReadColor(l.outline, "look.outline", d.Outline),
                ReadTexture(l.texture, "look.texture", d.Texture));
        }

        /// <summary>
        /// Null only when no position could be read. A wrong "kind" or "facing" is recorded, yet
        /// the player is still returned so that overlaps with it are found in the same run.
        /// </summary>
        private ActorSpec? ReadPlayer(LevelActorFile? a)
        {
            if (a == null) { Error("player", "is missing"); return null; }
            if (a.kind != null) Error("player.kind", "the player has no kind");
            var (at, middle) = ReadStand(a, "player");
            bool right = ReadFacing(a.facing, "player.facing", at);
            return at == null ? null : new ActorSpec(a.name ?? "Player", at.Value, right) { Middle = middle };
        }

        /// <summary>The feet ("at") or, when the file gives the figure's middle instead, both.</summary>
        private (Vector2? At, Vector2? Middle) ReadStand(LevelActorFile a, string field)
        {
            if (a.middle == null) return (ReadPoint(a.at, field + ".at", required: true, inView: true), null);
            // With both given there is no telling which one is meant, so neither is used and the
            // combatant is dropped.
            if (a.at != null) { Error(field + ".middle", "gives the figure's middle, \"at\" its feet: give one of them"); return (null, null); }
            var middle = ReadPoint(a.middle, field + ".middle", required: true, inView: true);
            // A null middle stays null through the addition, so both parts are then null and the
            // caller returns no combatant.
            return (middle + new Vector2(0f, Figure.FeetY), middle);
        }

        private EnemySpec? ReadEnemy(LevelActorFile? a, string field, int index)
        {
            if (a == null) { Error(field, "is null"); return null; }
            // The value after a missing or unknown kind does not matter: the recorded error keeps
            // the layout from being built. The enemy is returned all the same so that its position
            // takes part in the overlap check.
            EnemyKind kind = EnemyKind.Gunner;
            if (a.kind == null) Error(field + ".kind", $"is missing (one of {string.Join(", ", EnemyKinds.Keys)})");
            else if (!EnemyKinds.TryGetValue(a.kind, out kind)) Error(field + ".kind", $"'{a.kind}' is not a kind of enemy (one of {string.Join(", ", EnemyKinds.Keys)})");
            var (at, middle) = ReadStand(a, field);
            bool right = ReadFacing(a.facing, field + ".facing", at);
            // Names count from 1, while fields in error messages count from 0: an unnamed
            // enemies[0] is called "Enemy 1".
            return at == null ? null : new EnemySpec(kind, a.name ?? $"Enemy {index + 1}", at.Value, right) { Middle = middle };
        }

        /// <summary>
        /// Reads one object by itself, without looking at its neighbours. A missing or unknown kind
        /// ends it at once, because nearly all rules below depend on the kind; other problems are
        /// gathered to the end, and any of those found before the view check makes the result null.
        /// </summary>
        private PropSpec? ReadProp(LevelObjectFile? o, string field, int index, LevelLook look)
        {
            if (o == null) { Error(field, "is null"); return null; }
            if (o.kind == null) { Error(field + ".kind", $"is missing (one of {string.Join(", ", PropKinds.Keys)})"); return null; }
            if (!PropKinds.TryGetValue(o.kind, out var kind))
            {
                Error(field + ".kind", $"'{o.kind}' is not a known kind (one of {string.Join(", ", PropKinds.Keys)})");
                return null;
            }
            // Marks where this object's errors begin; the comparison near the end tells them from
            // those of earlier objects.
            int before = errors.Count;
            // The origin itself may lie outside the view; CheckInView judges the whole outline
            // later, once the shape is known.
            var at = ReadPoint(o.at, field + ".at", required: true, inView: false);
            Finite(o.rotation, field + ".rotation");
            var shape = ReadShape(o, field, kind);

            string name = o.name ?? DefaultName(kind, index);
            // The rule runs both ways and case counts: a trampoline called "trampoline left" is
            // refused, and so is a crate called "Trampoline box". Unnamed objects pass, because
            // DefaultName puts the word in for trampolines only.
            if (kind == PropKind.Trampoline && !name.Contains("Trampoline", StringComparison.Ordinal))
                Error(field + ".name", $"'{name}' must contain \"Trampoline\": bullets recognise trampolines by name");
            if (kind != PropKind.Trampoline && name.Contains("Trampoline", StringComparison.Ordinal))
                Error(field + ".name", $"'{name}' contains \"Trampoline\" but the object is a {o.kind}: bullets would not explode on it");

            bool dynamic = kind is PropKind.Barrel or PropKind.Crate or PropKind.Plank or PropKind.Hinged;
            if (!dynamic && o.density != null) Error(field + ".density", $"a {o.kind} does not move, so it has no density");
            // A missing or refused density becomes 1.5 for barrels and 1 for everything else.
            // Static kinds get the 1 as well, though the file may not set it for them.
            float density = Positive(o.density, field + ".density", kind == PropKind.Barrel ? 1.5f : 1f);
            float friction = NonNegative(o.friction, field + ".friction", 0.6f);
            float bounce = NonNegative(o.bounciness, field + ".bounciness", 0f);
            if (kind == PropKind.Decoration && (o.friction != null || o.bounciness != null))
                Error(field, "a decoration has no body: friction and bounciness do not apply");

            Vector2 pivot = Vector2.Zero;
            Vector2? limits = null;
            if (kind == PropKind.Hinged)
            {
                // Without a pivot the object turns about its own origin.
                pivot = ReadPoint(o.pivot, field + ".pivot", required: false, inView: false) ?? Vector2.Zero;
                if (o.limits != null)
                {
                    if (o.limits.Length != 2) Error(field + ".limits", $"needs two numbers [lower, upper], has {o.limits.Length}");
                    else if (Finite(o.limits[0], field + ".limits[0]") && Finite(o.limits[1], field + ".limits[1]"))
                    {
                        // Equal limits are accepted and leave the joint a single angle; [10, -10]
                        // is refused. Limits stay null when the file gives none.
                        if (o.limits[0] > o.limits[1]) Error(field + ".limits", "lower limit is above the upper one");
                        else limits = new Vector2(o.limits[0], o.limits[1]);
                    }
                }
            }
            else
            {
                if (o.pivot != null) Error(field + ".pivot", $"only a hinged object has a pivot, not a {o.kind}");
                if (o.connectedTo != null) Error(field + ".connectedTo", $"only a hinged object connects to another, not a {o.kind}");
                if (o.limits != null) Error(field + ".limits", $"only a hinged object has limits, not a {o.kind}");
            }

            // Absent and "back" both leave the two flags false. "sky" leaves front false as well,
            // since it is drawn as back and only marks that the thing hangs in the air on purpose.
            bool front = false, sky = false;
            if (o.layer != null)
            {
                if (kind != PropKind.Decoration) Error(field + ".layer", "only decorations choose a layer");
                else if (o.layer == "front") front = true;
                else if (o.layer == "sky") sky = true;
                else if (o.layer != "back") Error(field + ".layer", $"'{o.layer}' is not a layer (back, front, sky)");
            }

            // Defaults come from the look already merged with DefaultLook, so a level that changes
            // only its ground colour also changes its unpainted walls and destructibles.
            var color = ReadColor(o.color, field + ".color", DefaultColor(kind, look));
            var outline = ReadColor(o.outline, field + ".outline", look.Outline);
            var texture = ReadTexture(o.texture, field + ".texture", DefaultTexture(kind, look));
            var material = ReadMaterial(o, field, kind);

            bool room = kind is PropKind.Ground or PropKind.Wall or PropKind.Destructible;
            if (o.beyondView != null && !room) Error(field + ".beyondView", $"only ground, walls and destructibles frame the room, not a {o.kind}");
            if (kind != PropKind.Destructible)
            {
                if (o.separateChunks != null) Error(field + ".separateChunks", $"only a destructible breaks into chunks, not a {o.kind}");
                if (o.anchor != null) Error(field + ".anchor", $"only a destructible is held by an anchor, not a {o.kind}");
            }
            else if (o.anchor is { Length: 0 }) Error(field + ".anchor", "is empty: needs the name of a ground or wall");

            // The count also catches problems whose readers returned a usable fallback, such as a
            // negative friction or a rotation that is not finite.
            if (errors.Count > before || at == null || shape == null) return null;
            // Placed after the return above because it needs a position and a shape. An object
            // reaching outside the view is still returned, so references to it resolve and its
            // overlaps are checked, while the error stops the level. Decorations may hang over the
            // edge freely.
            if (kind != PropKind.Decoration && o.beyondView != true) CheckInView(shape, at.Value, o.rotation, field);
            return new PropSpec(kind, name, at.Value, o.rotation, shape, color, outline, texture, density, friction, bounce,
                pivot, o.connectedTo, limits, front)
            {
                Material = material,
                SeparateChunks = o.separateChunks == true,
                Anchor = o.anchor,
                Sky = sky,
            };
        }

        /// <summary>
        /// Null means the object keeps its separate colour, outline and texture.
        /// </summary>
        private string? ReadMaterial(LevelObjectFile o, string field, PropKind kind)
        {
            if (o.material == null) return null;
            if (kind is not (PropKind.Ground or PropKind.Wall or PropKind.Destructible))
            {
                Error(field + ".material", $"only ground, walls and destructibles take a material, not a {o.kind}");
                return null;
            }
            if (!Materials.Contains(o.material))
            {
                Error(field + ".material", $"'{o.material}' is not a material ({string.Join(", ", Materials)})");
                return null;
            }
            // The material is the whole look; a colour or texture beside it would silently lose.
            if (o.color != null) Error(field + ".color", $"the material '{o.material}' gives the colour");
            if (o.texture != null) Error(field + ".texture", $"the material '{o.material}' gives the texture");
            if (o.outline != null) Error(field + ".outline", $"the material '{o.material}' gives the outline");
            return o.material;
        }

        /// <summary>
        /// Returns null only after recording an error. Fields that belong to another shape are
        /// reported without stopping, so a box with a stray radius still has its size checked.
        /// </summary>
        private ShapeSpec? ReadShape(LevelObjectFile o, string field, PropKind kind)
        {
            if (kind == PropKind.Barrel && (o.shape != null || o.size != null || o.radius != null || o.points != null))
            {
                // Names "size" if the file gives one and "shape" otherwise, even when the stray
                // field is a radius or points.
                Error(field + (o.size != null ? ".size" : ".shape"), "a barrel's shape and size come from its template");
                return null;
            }
            if (kind == PropKind.Trampoline && (o.shape is not null and not "box"))
            {
                Error(field + ".shape", "a trampoline is a box (its size may stretch it)");
                return null;
            }
            string shape = o.shape ?? DefaultShape(kind);
            switch (shape)
            {
                case "box":
                    if (o.radius != null) Error(field + ".radius", "a box has a size, not a radius");
                    if (o.points != null) Error(field + ".points", "a box has a size, not points");
                    var size = o.size == null ? DefaultSize(kind) : ReadSize(o.size, field + ".size");
                    // Size is null for two reasons. ReadSize has already reported a bad one, so
                    // only an absent size without a default, as for ground or a plank, gets this
                    // message.
                    if (size == null) { if (o.size == null) Error(field + ".size", $"is missing: a {o.kind} box needs [width, height]"); return null; }
                    return ShapeSpec.Box(size.Value);
                case "circle":
                    if (o.size != null) Error(field + ".size", "a circle has a radius, not a size");
                    if (o.points != null) Error(field + ".points", "a circle has a radius, not points");
                    if (o.radius == null) { Error(field + ".radius", "is missing"); return null; }
                    if (!Finite(o.radius.Value, field + ".radius")) return null;
                    // 0 is refused and 20 itself is allowed.
                    if (o.radius <= 0 || o.radius > 20) { Error(field + ".radius", $"{Num(o.radius.Value)} is not between 0 and 20 m"); return null; }
                    return ShapeSpec.Circle(o.radius.Value);
                case "polygon":
                    if (o.size != null) Error(field + ".size", "a polygon has points, not a size");
                    if (o.radius != null) Error(field + ".radius", "a polygon has points, not a radius");
                    return ReadPolygon(o.points, field + ".points");
                default:
                    Error(field + ".shape", $"'{shape}' is not a shape (box, circle, polygon)");
                    return null;
            }
        }

        /// <summary>
        /// Gives the points back in counter-clockwise order whichever way the file lists them. It
        /// stops at the first bad point, since area and direction mean nothing with a corner
        /// missing.
        /// </summary>
        private ShapeSpec? ReadPolygon(float[][]? points, string field)
        {
            if (points == null) { Error(field, "is missing"); return null; }
            if (points.Length < 3) { Error(field, $"a polygon needs at least 3 points, has {points.Length}"); return null; }
            var list = new List<Vector2>(points.Length);
            for (int i = 0; i < points.Length; i++)
            {
                var p = ReadPoint(points[i], $"{field}[{i}]", required: true, inView: false);
                if (p == null) return null;
                list.Add(p.Value);
            }
            // Shoelace sum: half of it is the area, positive when the points run
            // counter-clockwise. The triangle (0, 0), (2, 0), (0, 1) adds 0 + 2 + 0, so its area
            // is 1; listed backwards it gives -1.
            float area = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i]; var b = list[(i + 1) % list.Count];
                area += a.X * b.Y - b.X * a.Y;
            }
            area *= 0.5f;
            // The sign only tells direction, so the size is compared without it. Points on one
            // line give 0, and a strip of 0.05 by 0.1 m, at 0.005 square metres, is refused too.
            if (MathF.Abs(area) < 0.01f) { Error(field, "the polygon has no area"); return null; }
            if (area < 0) list.Reverse();
            return ShapeSpec.Polygon(list);
        }

        private void CheckInView(ShapeSpec shape, Vector2 at, float rotation, string field)
        {
            // Rotates about the object's own origin first and moves it afterwards, as
            // LayoutOverlaps.WorldOutline does. In the other order an object at (5, 0) turned by
            // 90 degrees would swing round to (0, 5).
            var m = Matrix3x2.CreateRotation(rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(at);
            foreach (var p in shape.Outline())
            {
                var w = Vector2.Transform(p, m);
                if (LevelView.Contains(w)) continue;
                var h = LevelView.HalfExtent;
                Error(field, $"reaches ({Num(w.X)}, {Num(w.Y)}), outside the 60-degree 16:9 view (|x| <= {Num(h.X)}, |y| <= {Num(h.Y)})");
                // One corner outside is enough to report; the others would only repeat the same
                // error.
                return;
            }
        }

        /// <summary>
        /// Null has two meanings: an optional point that was left out, with no error, or a bad one,
        /// with its error recorded. Callers with required: true can take null as already reported.
        /// </summary>
        private Vector2? ReadPoint(float[]? v, string field, bool required, bool inView)
        {
            if (v == null) { if (required) Error(field, "is missing: needs [x, y]"); return null; }
            if (v.Length != 2) { Error(field, $"needs two numbers [x, y], has {v.Length}"); return null; }
            // The single | makes both numbers be checked, so two bad ones are both reported; ||
            // would stop at the first.
            if (!Finite(v[0], field + "[0]") | !Finite(v[1], field + "[1]")) return null;
            var p = new Vector2(v[0], v[1]);
            if (inView && !LevelView.Contains(p)) { Error(field, $"({Num(p.X)}, {Num(p.Y)}) is outside the 60-degree 16:9 view"); return null; }
            return p;
        }

        private Vector2? ReadSize(float[] v, string field)
        {
            if (v.Length != 2) { Error(field, $"needs two numbers [width, height], has {v.Length}"); return null; }
            if (!Finite(v[0], field + "[0]") | !Finite(v[1], field + "[1]")) return null;
            // Each side must be above 0 and may be at most 40, with 40 itself allowed.
            if (v[0] <= 0 || v[1] <= 0 || v[0] > 40 || v[1] > 40) { Error(field, $"[{Num(v[0])}, {Num(v[1])}] is not between 0 and 40 m"); return null; }
            return new Vector2(v[0], v[1]);
        }

        /// <summary>
        /// True means facing right. Without a facing the side of x = 0 decides: a figure at x = -7
        /// looks right, one at 6 looks left, and so does one exactly at 0 or without a readable
        /// position.
        /// </summary>
        private bool ReadFacing(string? facing, string field, Vector2? at)
        {
            if (facing == null) return at is { X: < 0 };
            if (facing == "right") return true;
            if (facing == "left") return false;
            Error(field, $"'{facing}' is not a facing (left, right)");
            return true;
        }

        private Color ReadColor(string? hex, string field, Color fallback)
        {
            if (hex == null) return fallback;
            if (Color.TryFromHex(hex, out var c)) return c;
            Error(field, $"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA)");
            return fallback;
        }

        private string ReadTexture(string? texture, string field, string fallback)
        {
            if (texture == null) return fallback;
            if (Textures.Contains(texture)) return texture;
            Error(field, $"'{texture}' is not a texture ({string.Join(", ", Textures)})");
            return fallback;
        }

        /// <summary>
        /// Finiteness is tested first because NaN compares false with everything and would slip
        /// past the v &lt;= 0 test. Zero is refused here, whereas NonNegative accepts it.
        /// </summary>
        private float Positive(float? v, string field, float fallback)
        {
            if (v == null) return fallback;
            if (!Finite(v.Value, field)) return fallback;
            if (v <= 0) { Error(field, $"{Num(v.Value)} must be above 0"); return fallback; }
            return v.Value;
        }

        private float NonNegative(float? v, string field, float fallback)
        {
            if (v == null) return fallback;
            if (!Finite(v.Value, field)) return fallback;
            if (v < 0) { Error(field, $"{Num(v.Value)} must not be negative"); return fallback; }
            return v.Value;
        }

        /// <summary>
        /// Records the error itself and returns false, so callers only decide whether to go on.
        /// </summary>
        private bool Finite(float v, string field)
        {
            if (float.IsFinite(v)) return true;
            Error(field, "is not a finite number");
            return false;
        }

        private void Error(string field, string message) => errors.Add(field, message);

        private static string Num(float v) => ContentErrors.Num(v);

        /// <summary>
        /// Uses the position in the file, counted from 0, so unnamed objects never clash with each
        /// other: objects[4] as a crate is "Crate 4". A name written by hand can still equal one of
        /// these, which Check reports as a duplicate.
        /// </summary>
        private static string DefaultName(PropKind kind, int index) => kind switch
        {
            PropKind.Trampoline => $"Trampoline {index}",
            _ => $"{kind} {index}",
        };

        private static string DefaultShape(PropKind kind) => "box";

        /// <summary>
        /// Null marks the kinds whose box must state its size in the file; ReadShape turns it into
        /// the "is missing" error.
        /// </summary>
        private static Vector2? DefaultSize(PropKind kind) => kind switch
        {
            PropKind.Barrel => BarrelSize,
            PropKind.Crate => new Vector2(1f, 1f),
            PropKind.Trampoline => TrampolineSize,
            _ => null,
        };

        /// <summary>
        /// Destructibles and decorations derive their colour from the look, so they follow a
        /// level's palette: the first is the ground moved 15% towards white, the second the lower
        /// sky moved 35% towards the ground.
        /// </summary>
        private static Color DefaultColor(PropKind kind, LevelLook look) => kind switch
        {
            PropKind.Barrel => Color.FromHex("#D64232"),
            PropKind.Trampoline => Color.FromHex("#3BB273"),
            PropKind.Crate => Color.FromHex("#C48A4A"),
            PropKind.Plank or PropKind.Hinged => Color.FromHex("#B07A45"),
            PropKind.Destructible => Color.Lerp(look.Ground, Color.White, 0.15f),
            PropKind.Decoration => Color.Lerp(look.SkyBottom, look.Ground, 0.35f),
            _ => look.Ground,
        };

        /// <summary>
        /// Only ground, walls and destructibles fall through to the level's own texture; the other
        /// kinds keep theirs whatever the look says.
        /// </summary>
        private static string DefaultTexture(PropKind kind, LevelLook look) => kind switch
        {
            PropKind.Crate or PropKind.Plank or PropKind.Hinged => "wood",
            PropKind.Barrel => "metal",
            PropKind.Trampoline or PropKind.Decoration => "solid",
            _ => look.Texture,
        };
    }
}
