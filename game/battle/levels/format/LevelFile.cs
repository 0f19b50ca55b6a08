namespace Game.Battle.Levels;

// The level file as written under content/levels/ (JSON, field names as below). These records only
// carry what the file says; LevelFileReader checks them and turns them into a LevelLayout.
//
// {
//   "name": "First shot", "idea": "one gunner across the room",
//   "look": { "skyTop": "#5EA8E8", "skyBottom": "#CFEAF7", "ground": "#6B4F3A", "texture": "dirt" },
//   "player": { "at": [-7, -3.6], "facing": "right" },
//   "enemies": [ { "kind": "gunner", "at": [6, -3.6] } ],
//   "objects": [
//     { "kind": "ground", "shape": "box", "at": [0, -5], "size": [20, 1.2] },
//     { "kind": "hinged", "name": "Bridge", "at": [2, 0], "size": [3, 0.2], "pivot": [0.5, 0], "connectedTo": "Post" }
//   ]
// }
//
// Optional fields for rooms that are not ordinary levels (the weapons sandbox, levels/sandbox.json); left
// out, they change nothing: "gravity": [0, -9.81], "weapons": ["templates/weapons/BazookaNormal"], a figure's
// "middle" instead of "at", and on ground, walls and destructibles "material": "dirt", "beyondView": true,
// on destructibles "separateChunks": true and "anchor": "Wall Right".

public sealed class LevelFile
{
    public string? name;
    public string? idea;
    public LevelLookFile? look;
    /// <summary>[x, y] in m/s²; absent: the world's own (0, -9.81) stays.</summary>
    public float[]? gravity;
    /// <summary>Weapon templates a player may switch between here (the weapons sandbox's buttons), the first held at the start. A battle gives the player's own gun and does not read it.</summary>
    public List<string?>? weapons;
    public LevelActorFile? player;
    public List<LevelActorFile?>? enemies;
    public List<LevelObjectFile?>? objects;
}

public sealed class LevelLookFile
{
    public string? skyTop;
    public string? skyBottom;
    /// <summary>Fill of ground, walls and destructible shapes unless an object names its own colour.</summary>
    public string? ground;
    public string? outline;
    public string? texture;
}

public sealed class LevelActorFile
{
    /// <summary>Enemies only: "gunner" or "grenadier".</summary>
    public string? kind;
    public string? name;
    /// <summary>World position of the feet, metres.</summary>
    public float[]? at;
    /// <summary>Instead of "at": where the figure's middle (its template's origin) goes, for layouts authored that way.</summary>
    public float[]? middle;
    /// <summary>"left" or "right"; by default a combatant faces the middle of the room.</summary>
    public string? facing;
}

public sealed class LevelObjectFile
{
    public string? kind;
    public string? name;
    /// <summary>World position of the object's origin, metres.</summary>
    public float[]? at;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation;
    /// <summary>"box" (with size), "circle" (with radius) or "polygon" (with points, local metres).</summary>
    public string? shape;
    public float[]? size;
    public float? radius;
    public float[][]? points;
    public string? color;
    public string? outline;
    public string? texture;
    public float? density;
    public float? friction;
    public float? bounciness;
    /// <summary>Hinged only: the hinge point in the object's local space.</summary>
    public float[]? pivot;
    /// <summary>Hinged only: name of the body the hinge holds on to; the world when absent.</summary>
    public string? connectedTo;
    /// <summary>Hinged only: [lower, upper] joint angle limits in degrees.</summary>
    public float[]? limits;
    /// <summary>Decoration only: drawn "back" (behind everything, the default), "front", or "sky": drawn as "back", and
    /// hanging in the air on purpose (the sun, a cloud, a balloon), where any other decoration must rest on the level.</summary>
    public string? layer;
    /// <summary>Ground, wall and destructible only: a complete look of its own instead of colour, texture and outline (one of LevelFileReader.Materials).</summary>
    public string? material;
    /// <summary>Ground, wall and destructible only: the object frames the room from beyond the view (an arena's walls and ceiling), so it may reach outside it.</summary>
    public bool? beyondView;
    /// <summary>Destructible only: pieces a cut sets loose fall as bodies of their own; otherwise they stay where they are.</summary>
    public bool? separateChunks;
    /// <summary>Destructible only: name of the ground or wall that holds the shape up (a shelf on its wall): what still touches it stays, what is cut off falls.</summary>
    public string? anchor;
}
