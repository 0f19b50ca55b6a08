namespace Korvo.AdsSystem;

/// <summary>Posted with <see cref="AdsEventId.OnCallShow"/> once a request passed the first condition check.</summary>
public sealed class CallShowAdsInfo : WhereReasonRecord
{
    public CallShowAdsInfo() { }

    public CallShowAdsInfo(AdsType adsType, Dictionary<string, string>? parameters)
    {
        this.adsType = adsType;
        this.parameters = parameters;
    }

    public override string ToString() => $"call show {adsType} where={where ?? "-"} reason={reason ?? "-"}";
}
