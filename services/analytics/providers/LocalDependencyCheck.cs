using Korvo.StandIns;
using Korvo.TokenWaitSystem;

namespace Korvo.ServiceProviders;

/// <summary>
/// The local stand-in of the dependency check: settings section "dependencies". Call "check" answers the
/// combined check-and-fix and a check alone ("ok" → available, "fail" → unavailable, "timeout" → a time-out
/// error, "never" → no answer); call "fix" answers a fix ("ok", the default: the dependencies are repaired, so
/// every later check answers available; "fail": the fix ran and repaired nothing; "timeout", "never" as above).
/// Answers come on a pool thread after their delay. Each call is recorded in "analytics/dependencies.jsonl".
/// </summary>
public sealed class LocalDependencyCheck(ServiceSection settings, StandInJournal journal) : IDependencyCheck
{
    public const string Service = "dependencies";

    private volatile bool repaired;

    public TokenWait<DependencyStatus> CheckAndFixDependenciesAsync() => Check("check_and_fix");

    public TokenWait<DependencyStatus> CheckDependenciesAsync() => Check("check");

    public TokenWait FixDependenciesAsync()
    {
        var behaviour = settings.Call("fix");
        journal.Record(Service, "fix", "fix", new[] { new JournalParam("answer", CallBehaviour.NameOf(behaviour.Answer)) });
        var token = new TokenWait();
        StandInClock.Current.Answer(behaviour, answer =>
        {
            if (answer == CallAnswer.Ok) { repaired = true; token.SetFinished(); }
            else if (answer == CallAnswer.Fail) token.SetFinished();
            else token.SetException(new TimeoutException($"{Service}: the fix timed out"));
        });
        return token;
    }

    private TokenWait<DependencyStatus> Check(string name)
    {
        var behaviour = repaired ? CallBehaviour.Prompt : settings.Call("check");
        journal.Record(Service, "check", name, new[] { new JournalParam("answer", CallBehaviour.NameOf(behaviour.Answer)) });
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
