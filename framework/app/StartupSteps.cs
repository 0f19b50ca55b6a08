using Engine;
using Korvo.EventDispatcherSystem;
using Korvo.Language;
using Korvo.SaveUltraSystem;
using Korvo.TokenWaitSystem;
using Korvo.ToastSystem;
using Korvo.UI;
using Korvo.ViewAnimSystem;

namespace Korvo.App;

/// <summary>
/// The start-up's building blocks, each one guarded step: the kept-alive services, the login, the language install.
/// <see cref="StartupSequence"/> runs them in its documented order; a game with a loading scene of its own (the
/// shooter's) calls them from its routine in the same order.
/// </summary>
public static class StartupSteps
{
    /// <summary>The local player; the store's password for it is the password holder's "UserData: " + id.</summary>
    public const string GuestUser = "guest";

    /// <summary>Runs a step; a missing one logs that it was skipped. False when it threw (logged with its name), so the next step still runs.</summary>
    public static bool Run(string step, Action? action)
    {
        if (action == null)
        {
            Log.Info($"Boot: {step} is not in this build; skipped");
            return true;
        }
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Boot step '{step}'");
            return false;
        }
    }

    /// <summary>The framework's kept-alive services of a run, in order; each is a single instance, and a second copy destroys itself.</summary>
    public static void CreateServices()
    {
        Run("view timer", () => _ = ViewTimer.Instance);
        Run("view registry", () => _ = ViewResources.Instance);
        Run("toast host", () => _ = ToastMultiple.Instance);
        Run("persistent event dispatcher", () => _ = EventDispatcher.Persistent);
        Run("store service", () => _ = SaveUltraService.Instance);
    }

    /// <summary>The forced login of <paramref name="user"/> with the password the holder keeps for it; a throw becomes a finished token with the error.</summary>
    public static TokenWait<bool> Login(string user = GuestUser)
    {
        try { return SaveUltra.LoginAsync(user, SaveUltra.PassHolder.GetPassword("UserData: " + user), true); }
        catch (Exception e) { return TokenWait<bool>.CreateFinished(e); }
    }

    /// <summary>
    /// Starts the language database's asynchronous install in the game's stored language (checked against the
    /// offered codes, named by <paramref name="storedFrom"/> in the warning), unless a flag chose one.
    /// </summary>
    public static void StartLanguage(Func<string?> stored, string storedFrom)
    {
        Run("language", () =>
        {
            // Nothing stored (a first start) is the default without a warning; a stored code off the list is warned.
            var code = LanguageManager.HasStartLanguage ? null : stored();
            if (!string.IsNullOrEmpty(code)) LanguageManager.SetStartLanguage(LanguageManager.CheckedCode(code, storedFrom));
            LanguageManager.InstallAsync();
        });
    }
}
