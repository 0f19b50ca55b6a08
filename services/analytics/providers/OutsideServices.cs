using Engine;
using Korvo.StandIns;

namespace Korvo.ServiceProviders;

/// <summary>
/// Who answers for each outside service in this runtime. Each property starts as its local stand-in,
/// made on first use from the stand-in settings (<see cref="ServiceSettings.Current"/>) and recording into
/// the journal (<see cref="StandInJournal.Current"/>). Code that has a real provider (the studio backend's
/// remote values, for instance) sets it before the services start; tests set their own.
/// </summary>
public sealed class OutsideServices
{
    private static readonly object CreateGate = new();
    private readonly string dataFolder;
    private IRemoteConfigProvider? remoteConfig;
    private IDependencyCheck? dependencyCheck;
    private IAnalyticsService? analytics;
    private IVendorAnalyticsService? vendorAnalytics;
    private IAppEventsService? appEvents;
    private IAttributionService? attribution;
    private IPushService? push;

    private OutsideServices(string dataFolder) => this.dataFolder = dataFolder;

    /// <summary>The current runtime's services.</summary>
    public static OutsideServices Current
    {
        get
        {
            var runtime = Runtime.Current;
            lock (CreateGate)
            {
                if (runtime.TryGetService<OutsideServices>(out var s) && s != null) return s;
                var made = new OutsideServices(runtime.Application.PersistentDataPath);
                runtime.SetService(made);
                return made;
            }
        }
    }

    public IRemoteConfigProvider RemoteConfig
    {
        get { lock (CreateGate) return remoteConfig ??= new LocalRemoteConfig(dataFolder, Settings(LocalRemoteConfig.Service), Journal); }
        set { lock (CreateGate) remoteConfig = value; }
    }

    public IDependencyCheck DependencyCheck
    {
        get { lock (CreateGate) return dependencyCheck ??= new LocalDependencyCheck(Settings(LocalDependencyCheck.Service), Journal); }
        set { lock (CreateGate) dependencyCheck = value; }
    }

    public IAnalyticsService Analytics
    {
        get { lock (CreateGate) return analytics ??= new StandInAnalytics(Journal); }
        set { lock (CreateGate) analytics = value; }
    }

    public IVendorAnalyticsService VendorAnalytics
    {
        get { lock (CreateGate) return vendorAnalytics ??= new StandInVendorAnalytics(Journal); }
        set { lock (CreateGate) vendorAnalytics = value; }
    }

    public IAppEventsService AppEvents
    {
        get { lock (CreateGate) return appEvents ??= new StandInAppEvents(Settings(StandInAppEvents.Service), Journal); }
        set { lock (CreateGate) appEvents = value; }
    }

    public IAttributionService Attribution
    {
        get { lock (CreateGate) return attribution ??= new StandInAttribution(Settings(StandInAttribution.Service), Journal); }
        set { lock (CreateGate) attribution = value; }
    }

    public IPushService Push
    {
        get { lock (CreateGate) return push ??= new StandInPush(Settings(StandInPush.Service), Journal, Journal.FolderPath); }
        set { lock (CreateGate) push = value; }
    }

    private static ServiceSection Settings(string service) => ServiceSettings.Current.Section(service);
    private static StandInJournal Journal => StandInJournal.Current;
}
