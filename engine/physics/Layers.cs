namespace Engine;

/// <summary>
/// Names of the 32 object layers, shared by the whole program (like a project setting).
/// Layer 0 is "Default"; the others are free for the game to name at start-up.
/// "Ignore Raycast" (2) is left out of the default query mask.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    private static readonly string[] names = CreateDefaults();

    public static string GetName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>Names a layer. An empty name frees it. Layer 0 keeps its name "Default".</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 1 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} cannot be named (1..31)");
        names[layer] = name ?? "";
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (names[i] == name) return i;
        return -1;
    }

    private static string[] CreateDefaults()
    {
        var n = new string[Count];
        for (int i = 0; i < Count; i++) n[i] = "";
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }
}
