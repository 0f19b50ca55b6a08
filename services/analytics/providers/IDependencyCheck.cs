using Korvo.TokenWaitSystem;

namespace Korvo.ServiceProviders;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }

/// <summary>The analytics platform's start-up check: are its dependencies there, fixing them if it can.</summary>
public interface IDependencyCheck
{
    /// <summary>Finishes (on another thread) with the status, or with an error when the check failed or timed out.</summary>
    TokenWait<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The check alone, without trying to fix anything; finishes like <see cref="CheckAndFixDependenciesAsync"/>.</summary>
    TokenWait<DependencyStatus> CheckDependenciesAsync();

    /// <summary>Tries to fix the missing dependencies; finishes plainly when the attempt ended (a check says whether it worked), with an error when it failed or timed out.</summary>
    TokenWait FixDependenciesAsync();
}
