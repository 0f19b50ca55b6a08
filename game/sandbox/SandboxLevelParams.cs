using Game.Battle;
using Game.Weapons;

namespace Game.Sandbox;

/// <summary>JSON description of the weapons sandbox (content/levels/sandbox.json).</summary>
public sealed class SandboxLevelParams
{
    public float[] gravity = [0f, -9.81f];
    public float[] cameraCenter = [0f, 0f];
    /// <summary>Static blocks: what no shot may open (walls, ceiling, the bedrock under the ground).</summary>
    public SandboxBlock[] blocks = [];
    /// <summary>Destructible shapes: every explosion cuts its hole into them.</summary>
    public SandboxShape[] shapes = [];
    public SandboxProp[] props = [];
    public SandboxCombatant player = new();
    public SandboxCombatant[] enemies = [];
    /// <summary>Weapon templates the buttons switch between; the first is held at the start.</summary>
    public string[] weapons = [];
}

public sealed class SandboxBlock
{
    public string name = "Block";
    public float[] center = [0f, 0f];
    public float[] size = [1f, 1f];
    public float rotation;
    /// <summary>"dirt" (ground and walls) or "stone" (ledges).</summary>
    public string look = SandboxLooks.Dirt;
}

public sealed class SandboxShape
{
    public string name = "Shape";
    /// <summary>The outline, metres in level space (any winding).</summary>
    public float[][] points = [];
    /// <summary>"dirt" or "stone".</summary>
    public string look = SandboxLooks.Dirt;
    /// <summary>Pieces cut loose fall as bodies of their own; otherwise they stay where they are (ground keeps floating islands).</summary>
    public bool separateChunks;
    /// <summary>Name of the block that holds the shape up (a shelf's wall): what stays touching it stays, what is cut off falls.</summary>
    public string anchor = "";
}

public sealed class SandboxProp
{
    /// <summary>"barrel" or "trampoline".</summary>
    public string kind = "";
    /// <summary>Template name under templates/props; empty for the kind's own (Barrel, Trampoline).</summary>
    public string template = "";
    /// <summary>A barrel's centre; a trampoline's pad centre (its legs reach 1.9 pad thicknesses below).</summary>
    public float[] position = [0f, 0f];
    public float rotation;
}

public sealed class SandboxCombatant
{
    public string template = "";
    /// <summary>Where the figure's middle goes; its soles are 0.97 m below.</summary>
    public float[] position = [0f, 0f];
    /// <summary>1 faces right, −1 faces left.</summary>
    public float facing = 1f;
}
