namespace Game.Weapons;

/// <summary>JSON description of the weapons sandbox (content/levels/sandbox.json).</summary>
public sealed class SandboxLevelParams
{
    public float[] gravity = [0f, -9.81f];
    public float[] cameraCenter = [0f, 0f];
    public SandboxBlock[] blocks = [];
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
    public string look = "dirt";
}

public sealed class SandboxCombatant
{
    public string template = "";
    /// <summary>Where the figure's middle goes; its soles are 0.97 m below.</summary>
    public float[] position = [0f, 0f];
    /// <summary>1 faces right, −1 faces left.</summary>
    public float facing = 1f;
}
