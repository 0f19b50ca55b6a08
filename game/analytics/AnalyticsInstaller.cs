using Engine;
using GameConstants;
using Korvo.AnalyticsSystem;
using Korvo.AnalyticsSystem.Template;
using Korvo.Extension;
using Korvo.ServiceProviders;

namespace Game.Analytics;

/// <summary>
/// The game's side of the analytics start: hands the build's keys and switches to the services (which cannot
/// see the game's build configuration), creates the services' kept-alive objects in their order (see
/// <see cref="AnalyticsServicesInstaller"/>), then the money-event listener. The boot calls it first of all,
/// before anything logs or reads a remote value. Idempotent.
/// </summary>
public static class AnalyticsInstaller
{
    public const string MoneyLoggerObjectName = "Analytics Log Money";

    public static AnalyticsServicesInstaller.Installed Install()
    {
        SimpleLog.TEST_MODE = Constants.TEST_MODE;
        var configs = BuildConfigs.NullableInstance;
        var installed = AnalyticsServicesInstaller.Install(new ServiceBuildValues
        {
            OneSignalKey = configs?.OneSignalKey ?? "",
            AdjustKey = configs?.AdjustKey ?? "",
            AdjustSecrets = configs?.AdjustSecrets?.Select(v => (long)v).ToArray() ?? Array.Empty<long>(),
            EnableAdjust = Constants.ENABLE_ADJUST,
            AppVersionCode = Constants.APP_VERSION_CODE,
            IronSrcKey = configs?.IronSrcKey ?? "",
            AppLovinKey = configs?.AppLovinKey ?? "",
            EngineAdsAndroidId = Constants.ENGINE_GAME_ID_ANDROID,
            EngineAdsIOSId = Constants.ENGINE_GAME_ID_IOS,
        }, GameConfigLibrary.defaultConfig);
        if (GameObject.Find(MoneyLoggerObjectName) == null)
        {
            var go = new GameObject(MoneyLoggerObjectName);
            go.AddComponent<AnalyticsLogMoneyOnChanged>();
            GameObject.DontDestroyOnLoad(go);
        }
        return installed;
    }
}
