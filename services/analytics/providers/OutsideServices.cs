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

    private static ServiceSection Settings(string service) => ServiceSettings.Current.Section(service);
    private static StandInJournal Journal => StandInJournal.Current;
}
