using System.Text.Json;
using DataSystem.Money;
using Engine;
using ExternalModules.AdjustTracking;
using ExternalModules.GameLog;
using Game.Records;
using Korvo.AnalyticsSystem;
using Korvo.RemoteConfigSystem;
using Korvo.SaveUltraSystem;
using Korvo.FirebaseServices;
using Korvo.ServiceProviders;
using Korvo.StandIns;

namespace Game.Analytics;

/// <summary>
/// The --analytics-check run, headless on the stepped clock:
/// 1. boots the analytics services as the game does (installer, guest login, records), waits for the remote
///    values (3 s) and the older bootstrap (5 s), as the boot would;
/// 2. logs each form of event once: the manager's seven forms, a user property, game events, a money
///    transaction, the ad library's events (one with an attribution token), attribution and push start-up;
/// 3. quits (the journal drains after every other quit listener) and reads the recorded files back.
/// It prints one line per service and one per fault; exit code 0 when every event is in its file in order,
/// every line is a whole record and no key of the build is in any file, else 4 (3 when the store cannot open).
/// </summary>
public static class AnalyticsCheck
{
    public const int FaultExit = 4;

    /// <summary>What must be in the platform's file, in this order, for this run.</summary>
    public static readonly string[] ExpectedPlatformEvents =
    {
        "check_plain", "check_int", "check_long", "check_double", "check_string", "check_list", "check_dict",
        "start_level_normal", AnalyticsLogEventLibrary.PrepareLevelChallengeName, "player_lose_normal", "buy_gun", "plus_coin", "load_game_done",
    };

    /// <summary>The ad library's events: sent by its own worker, so checked apart from the manager's order.</summary>
    public static readonly string[] ExpectedGameLogEvents = { "ad_reward_click", "retry_ad", "show_ad_network", "iap" };

    public static int Run(string? dataDir, int? seed, TextWriter output)
    {
        var host = new HeadlessHost(dataDir, null, seed);
        var runtime = host.Runtime;
        host.Step();
        AnalyticsInstaller.Install();
        if (!SaveUltra.IsLoggedIn() && !SaveUltra.Login(RecordsCommand.GuestId, SaveUltra.PassHolder.GetPassword("UserData: " + RecordsCommand.GuestId), true))
        {
            output.WriteLine("analytics-check: the player store could not be opened (see the log)");
            runtime.NotifyQuit();
            return 3;
        }
        Game.Records.Records.Start();

        var wait = RemoteConfigManager.WaitFetchConfigFinished(3f);
        Step(host, () => wait.IsFinished, 4);
        output.WriteLine("remote values: " + wait.Result);
        var init = MyFirebase.getInstance().InitAsync();
        Step(host, () => init.IsCompleted, GameConstants.Constants.FIREBASE_LOAD_TIMEOUT);
        if (init.IsCompleted && !init.IsFaulted) OutsideServices.Current.RemoteConfig.Activate();
        output.WriteLine("bootstrap: " + (init.IsCompletedSuccessfully ? init.Result.LastFetchStatus.ToString() : init.IsFaulted ? "faulted" : "timed out"));
        AnalyticsSetUserProperty.SetAll();

        AnalyticsManager.LogEvent("check_plain");
        AnalyticsManager.LogEvent("check_int", "level", 3);
        AnalyticsManager.LogEvent("check_long", "big", 5_000_000_000L);
        AnalyticsManager.LogEvent("check_double", "ratio", 0.5);
        AnalyticsManager.LogEvent("check_string", "text", "quote \" line\nbreak");
        AnalyticsManager.LogEvent("check_list", new List<ParameterObject> { new("where", "check"), new("amount", 2) });
        AnalyticsManager.LogEvent("check_dict", new Dictionary<string, object?> { ["level"] = 1, ["load_time"] = 1.5f, ["skipped"] = true });
        AnalyticsManager.SetUserProperty("check_property", "on");
        AnalyticsLogEventLibrary.StartLevelNormal(1, "gun 1");
        AnalyticsLogEventLibrary.PrepareLevelChallenge(1001);
        AnalyticsLogEventLibrary.PlayerLoseNormal(1, "player die");
        AnalyticsLogEventLibrary.BuyGun("gun 2", "shop", "buy");
        MoneyDI.PlusCoin(12.7f, "analytics check", "check");
        AnalyticsLogEventLibrary.SetTimeLoadGame((float)Time.RealtimeSinceStartupAsDouble);

        RkGameLog.LogAdEvent(RkGameLogCode.ad_button_click, "double_coin", new Dictionary<string, object?> { ["ad_reward_location"] = "check" });
        RkGameLog.LogAdRetry(1);
        RkGameLog.ShowAdNetwork("admob");
        RkGameLog.LogEvent(RkGameLogCode.in_app_purchase, new Dictionary<string, object?> { ["product"] = "check" });
        MyAdjust.StartAdjust();
        var push = OneSignalManager.getInstance();
        push.Init();
        RkGameLog.WaitSent(TimeSpan.FromSeconds(5));
        Step(host, () => false, 1);

        string runId = StandInJournal.Current.RunId;
        string folder = StandInJournal.Current.FolderPath;
        runtime.NotifyQuit();
        SaveUltra.Logout();
        return Verify(folder, runId, output);
    }

    /// <summary>Steps 1/60 s frames until the condition holds or the seconds are up; pool threads get a moment between frames.</summary>
    private static void Step(HeadlessHost host, Func<bool> done, float seconds)
    {
        int frames = (int)(seconds * 60) + 1;
        for (int i = 0; i < frames && !done(); i++) { host.Step(1f / 60f); Thread.Sleep(1); }
    }

    /// <summary>Reads the files back and reports every fault; 0 when there is none.</summary>
    public static int Verify(string folder, string runId, TextWriter output)
    {
        var faults = new List<string>();
        var errors = new List<string>();
        var byService = new Dictionary<string, List<JournalEntry>>();
        foreach (var service in JournalReader.Services(folder))
        {
            var entries = JournalReader.Read(folder, service, errors).Where(e => e.Run == runId).ToList();
            byService[service] = entries;
            output.WriteLine($"{service}: {entries.Count} records");
        }
        faults.AddRange(errors);
        List<JournalEntry> Of(string s) => byService.TryGetValue(s, out var l) ? l : new List<JournalEntry>();

        var platform = Of(StandInAnalytics.Service).Where(e => e.Kind == "event").Select(e => e.Name).ToList();
        CheckInOrder(faults, StandInAnalytics.Service, platform, ExpectedPlatformEvents);
        CheckInOrder(faults, StandInAnalytics.Service, platform, ExpectedGameLogEvents);
        CheckInOrder(faults, StandInVendorAnalytics.Service, Of(StandInVendorAnalytics.Service).Select(e => e.Name).ToList(), ExpectedPlatformEvents.Take(7).ToArray());
        if (!Of(StandInAnalytics.Service).Any(e => e.Kind == "property" && e.Name == "last_event"))
            faults.Add("firebase: no \"last_event\" property");
        if (!Of(StandInAttribution.Service).Any(e => e.Kind == "event" && e.Parameters.Any(p => p.Name == "product")))
            faults.Add("adjust: the \"iap\" event did not reach attribution");
        if (!Of(StandInAttribution.Service).Any(e => e.Kind == "start")) faults.Add("adjust: not started");
        var checkString = Of(StandInAnalytics.Service).FirstOrDefault(e => e.Name == "check_string");
        if (checkString != null && checkString.Parameters[0].Value.GetString() != "quote \" line\nbreak")
            faults.Add("firebase: the quoted, two-line text did not come back as it was sent");

        foreach (var file in Directory.Exists(folder) ? Directory.GetFiles(folder) : Array.Empty<string>())
        {
            string text = File.ReadAllText(file);
            foreach (var secret in Secrets())
                if (text.Contains(secret, StringComparison.Ordinal)) faults.Add($"{file}: holds a key of the build");
        }

        foreach (var f in faults) output.WriteLine("FAULT " + f);
        output.WriteLine(faults.Count == 0 ? $"analytics-check: ok (run {runId})" : $"analytics-check: {faults.Count} faults (run {runId})");
        return faults.Count == 0 ? 0 : FaultExit;
    }

    private static IEnumerable<string> Secrets()
    {
        var c = GameConstants.BuildConfigs.NullableInstance;
        if (c == null) yield break;
        foreach (var k in new[] { c.AdjustKey, c.OneSignalKey, c.IronSrcKey, c.AppLovinKey })
            if (!string.IsNullOrEmpty(k) && k.Length >= 6) yield return k;
    }

    private static void CheckInOrder(List<string> faults, string service, List<string> recorded, string[] expected)
    {
        int at = 0;
        foreach (var name in expected)
        {
            int found = recorded.IndexOf(name, at);
            if (found < 0)
            {
                faults.Add(recorded.Contains(name) ? $"{service}: \"{Printable(name)}\" is out of order" : $"{service}: \"{Printable(name)}\" is missing");
                continue;
            }
            at = found + 1;
        }
    }

    private static string Printable(string s) => JsonSerializer.Serialize(s)[1..^1];
}
