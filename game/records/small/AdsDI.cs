using Game.Records;
using Korvo.EventDispatcherSystem;

namespace DataSystem.Ads;

/// <summary>Whether the player removed ads for good, stored under "Ads".</summary>
public sealed class AdsDM
{
    public bool removedAdsForever;
}

/// <summary>Posted with the new boolean when the remove-ads flag is stored.</summary>
public enum AdsEvent
{
    OnRemoveAdsForeverChanged = 0,
}

public static class AdsDI
{
    public static string udPath = "Ads";

    public static AdsDM CreateDefault() => new();

    public static AdsDM Load() => RecordDocument.Load(udPath, CreateDefault);

    public static void Save(AdsDM dataModel) => RecordDocument.Save(udPath, dataModel);

    public static bool IsRemovedAdsForever() => Load().removedAdsForever;

    /// <summary>Stores the flag, then tells both dispatchers; a change refused before login posts nothing.</summary>
    public static void SetRemovedAdsForeverStatus(bool status)
    {
        var dm = Load();
        dm.removedAdsForever = status;
        if (!RecordDocument.Save(udPath, dm)) return;
        PostOnRemoveAdsForeverChanged(status);
    }

    public static void PostOnRemoveAdsForeverChanged(bool status)
    {
        EventDispatcher.Instance.PostEvent(AdsEvent.OnRemoveAdsForeverChanged, status);
        EventDispatcher.Persistent.PostEvent(AdsEvent.OnRemoveAdsForeverChanged, status);
    }

    public static Action<object?> RegisterOnRemoveAdsForeverChanged(Action<bool> callBack) =>
        EventDispatcher.Instance.RegisterListener(AdsEvent.OnRemoveAdsForeverChanged, callBack);

    public static Action<object?> RegisterPersistentOnRemoveAdsForeverChanged(Action<bool> callBack) =>
        EventDispatcher.Persistent.RegisterListener(AdsEvent.OnRemoveAdsForeverChanged, callBack);
}
