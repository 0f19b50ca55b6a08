namespace ExternalModules.Ads;

/// <summary>One entry of the ad configuration: a network code, its weight (higher first), the network's ad unit id and a label.</summary>
public sealed class MyAdType
{
    public const int ADTYPE_ADMOB = 0;
    public const int ADTYPE_FAN = 1;
    public const int ADTYPE_ENGINE = 2;
    public const int ADTYPE_ADLOVIN = 3;
    public const int ADTYPE_IRONSRC = 4;

    public int adType;
    public float weight;
    public string adID = "";
    public string name = "";

    public string GetNetWorkName() => NetworkName(adType);

    public static string NetworkName(int code) => code switch
    {
        ADTYPE_ADMOB => "admob",
        ADTYPE_FAN => "fan",
        ADTYPE_ENGINE => "unity",
        ADTYPE_ADLOVIN => "ad_lovin",
        ADTYPE_IRONSRC => "iron_src",
        _ => "null",
    };

    public override string ToString() => $"{GetNetWorkName()} {adID} ({weight})";
}

/// <summary>The ad configuration document: per kind, the networks to use.</summary>
public sealed class AdConfig
{
    public List<MyAdType>? reward_video;
    public List<MyAdType>? banner;
    public List<MyAdType>? interstitial;
}

/// <summary>Descending weight; weights closer than 0.001 compare equal (the difference is scaled by 1000 and truncated).</summary>
public sealed class CompareAdType : IComparer<MyAdType>
{
    public static readonly CompareAdType Instance = new();

    public int Compare(MyAdType? x, MyAdType? y) => (int)((y!.weight - x!.weight) * 1000f);
}
