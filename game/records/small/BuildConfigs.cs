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
            loaded = Resources.LoadJson<BuildConfigs>(ResourcePath);
            loadedBy = Runtime.Current;
            return loaded;
        }
    }
}
