using Engine;

namespace GameConstants;

/// <summary>
/// Per-build keys and ids of the outside services, shipped as the asset "BuildConfig/BuildConfigs". The
/// shipped values are stand-ins: the local service stand-ins read none of them.
/// </summary>
public sealed class BuildConfigs
{
    public const string ResourcePath = "BuildConfig/BuildConfigs";

    public string IronSrcKey = "";
    public string AppLovinKey = "";
    public string EngineAdsIOSId = "";
    public string EngineAdsAndroidId = "";
    public string OneSignalKey = "";
    public string AdjustKey = "";
    public int[] AdjustSecrets = new int[5];

    private static BuildConfigs? loaded;
    private static Runtime? loadedBy;

    /// <summary>The asset, loaded on first use and kept for the runtime; absent while it cannot be read (each read tries again).</summary>
    public static BuildConfigs? NullableInstance
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            if (loaded != null && loadedBy == Runtime.Current) return loaded;
            loaded = Read();
            loadedBy = Runtime.Current;
            return loaded;
        }
    }

    /// <summary>The asset read strictly (an unknown or mistyped field is an authoring fault, logged by field); null when absent or wrong.</summary>
    private static BuildConfigs? Read()
    {
        var text = Resources.LoadText(ResourcePath);
        if (text == null) return null;
        var errors = new ContentErrors("Build configuration", ResourcePath);
        var configs = ContentJson.Read<BuildConfigs>(text, errors);
        if (configs == null && !errors.Any) errors.AddFile("holds no record");
        if (configs != null) errors.Require(configs.AdjustSecrets is { Length: 5 }, nameof(AdjustSecrets), "must be five integers");
        foreach (var line in errors.Lines) Log.Error(line);
        return errors.Any ? null : configs;
    }
}
