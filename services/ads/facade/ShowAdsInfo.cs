namespace Korvo.AdsSystem;

/// <summary>Posted with <see cref="AdsEventId.OnShow"/> when a request that passed both checks has an outcome.</summary>
public sealed class ShowAdsInfo : WhereReasonRecord
{
    public ShowAdsResult showResult = ShowAdsResult.Null;

    public ShowAdsInfo() { }

    public ShowAdsInfo(AdsType adsType, Dictionary<string, string>? parameters)
    {
        this.adsType = adsType;
        this.parameters = parameters;
    }

    public override string ToString() => $"show {adsType} {showResult} where={where ?? "-"} reason={reason ?? "-"}";
}
