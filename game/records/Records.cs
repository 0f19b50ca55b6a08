using DataSystem.OpenGame;
using DataSystem.TimeOnline;
using Engine;
using GameConstants;
using Korvo.Extension;

namespace Game.Records;

/// <summary>
/// The records' start of a run, called by the boot once the player is logged in:
/// 1. the build's test mode goes to the framework's debug log;
/// 2. the opening is counted (once per runtime, however often this is called);
/// 3. the time-online manager is made, with the open-game day counter as its new-day action.
/// </summary>
public static class Records
{
    public const string ManagerObjectName = "TimeOnlineManager";

    private static Runtime? startedIn;

    public static void Start()
    {
        SimpleLog.TEST_MODE = Constants.TEST_MODE;
        var runtime = Runtime.Current;
        if (startedIn == runtime)
        {
            Log.Warning("Records.Start: already started in this run; the opening is not counted again");
            return;
        }
        startedIn = runtime;
        OpenGameDI.IncreaseNumberOfTimeOpenGame();
        if (TimeOnlineManager.Instance != null) return;
        var go = new GameObject(ManagerObjectName);
        var dayAction = go.AddComponent<DefineActionPerformedWhenResetDay>();
        var manager = go.AddComponent<TimeOnlineManager>();
        manager.listActionPerformedWhenResetDay.Add(dayAction);
    }
}
