using Korvo.StandIns;
using Korvo.TokenWaitSystem;

namespace Korvo.ServiceProviders;

/// <summary>
/// The local stand-in of the dependency check: settings section "dependencies", call "check" ("ok" →
/// available, "fail" → unavailable, "timeout" → a time-out error, "never" → no answer), answered on a pool
/// thread after its delay. Each check is recorded in "analytics/dependencies.jsonl".
/// </summary>
public sealed class LocalDependencyCheck(ServiceSection settings, StandInJournal journal) : IDependencyCheck
{
    public const string Service = "dependencies";

    public TokenWait<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var behaviour = settings.Call("check");
        journal.Record(Service, "check", "check_and_fix", new[] { new JournalParam("answer", CallBehaviour.NameOf(behaviour.Answer)) });
        var token = new TokenWait<DependencyStatus>();
        StandInClock.Current.Answer(behaviour, answer =>
        {
            if (answer == CallAnswer.Ok) token.SetResult(DependencyStatus.Available);
            else if (answer == CallAnswer.Fail) token.SetResult(DependencyStatus.UnavailableOther);
            else token.SetException(new TimeoutException($"{Service}: the dependency check timed out"));
        });
        return token;
    }
}
