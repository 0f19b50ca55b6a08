namespace ExternalModules.Ads;

/// <summary>From a network code of the ad configuration to its adapter (absent for an unknown code).</summary>
public static class AdNetworkMgr
{
    public static IAdController? GetAdController(int adType) => adType switch
    {
        MyAdType.ADTYPE_ADMOB => AdmobController.getInstance(),
        MyAdType.ADTYPE_FAN => AudienceNetworkController.getInstance(),
        MyAdType.ADTYPE_ENGINE => Engine.EngineAdsController.getInstance(),
        MyAdType.ADTYPE_ADLOVIN => AdLovinController.getInstance(),
        MyAdType.ADTYPE_IRONSRC => IronSrc.IronSrcController.getInstance(),
        _ => null,
    };

    public static IBannerController? GetBannerController(int adType) => adType switch
    {
        MyAdType.ADTYPE_ADMOB => AdmobController.getInstance(),
        MyAdType.ADTYPE_FAN => AudienceNetworkController.getInstance(),
        MyAdType.ADTYPE_IRONSRC => IronSrc.IronSrcController.getInstance(),
        _ => null,
    };

    /// <summary>Starts the SDKs that need starting before the ad configuration is applied (the boot's SDK step).</summary>
    public static void InitSDKs()
    {
        IronSrc.IronSrcController.getInstance().InitSDK();
        AdLovinController.getInstance().InitSDK();
    }
}
