using Engine;

namespace GameConstants;

/// <summary>
/// Build constants. The plain values are compile-time constants; the two ad-network game ids come from
/// the build configuration asset on first use, so touching this type never depends on the asset or on
/// a running engine (a failed static initialiser would break the type, TEST_MODE included, for good).
/// </summary>
public static class Constants
{
    public const bool TEST_MODE = true;
    public const int APP_VERSION_CODE = 3;
    public const bool ENABLE_ADJUST = true;
    /// <summary>Seconds the boot waits for the analytics bootstrap.</summary>
    public const int FIREBASE_LOAD_TIMEOUT = 5;

    private static bool reportedMissing;

    public static string ENGINE_GAME_ID_IOS => FromBuildConfig(static c => c.EngineAdsIOSId);
    public static string ENGINE_GAME_ID_ANDROID => FromBuildConfig(static c => c.EngineAdsAndroidId);

    private static string FromBuildConfig(Func<BuildConfigs, string?> field)
    {
        var configs = BuildConfigs.NullableInstance;
        if (configs != null) return field(configs) ?? "";
        if (!reportedMissing)
        {
            reportedMissing = true;
            Log.Error($"Build configuration '{BuildConfigs.ResourcePath}' could not be read; the engine ad ids are empty");
        }
        return "";
    }
}
