using System.Numerics;
using Engine;
using ExternalModules.Ads;
using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;
using Korvo.EventDispatcherSystem;

namespace Services.Tests.Ads;

/// <summary>
/// The whole ad stack on a stepped clock: facade, in-house library service, ad utilities, mediation, the real
/// adapters and the local networks, which answer from their own thread and show their views on the canvas.
/// The player acts through the pointer, as in the window.
/// </summary>
public abstract class AdsChainFixture : AdsFixture
{
    protected readonly AdsStandInSettings settings = new();
    protected readonly DeclaredAdsRemoteValues remote = new();
    protected readonly RecordingAdGameEvents gameEvents = new();
    protected readonly List<ShowAdsInfo> shows = new();

    /// <param name="declaredRemoteValues">false: the game's own remote values (remote configuration and the bootstrap's readers), not <see cref="remote"/>.</param>
    protected AdsChainFixture(bool declaredRemoteValues = true)
    {
        AdsStandInSettings.Current = settings;
        if (declaredRemoteValues) AdsRemoteValues.Current = remote;
        AdGameEvents.Current = gameEvents;
        EventDispatcher.Persistent.RegisterListener<ShowAdsInfo>(AdsEventId.OnShow, shows.Add);
    }

    protected static AdJournal Journal => AdJournal.Current;
    protected static AdView? View => StandInAdNetworks.Current.OpenView;
    protected static MyAdsManager Mediation => MyAdsManager.getInstance();

    /// <summary>The ad configuration the mediation reads as its remote value.</summary>
    protected void UseConfig(string json) => remote.Set("test_ad_config_android", json);

    protected static string Config(string list, params (int code, float weight, string id)[] entries) =>
        "{\"" + list + "\": [" + string.Join(", ", entries.Select(e => $"{{\"adType\": {e.code}, \"weight\": {e.weight.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"adID\": \"{e.id}\"}}")) + "]}";

    protected AdsManager StartStack(bool pacing = false) => AdsStack.Start(pacing);

    /// <summary>A press and a release over the button, as the player's finger makes them.</summary>
    protected void Press(Button button)
    {
        var rect = button.GetComponent<RectTransform>()!;
        var canvas = rect.Canvas!;
        var r = rect.CanvasRect;
        var at = canvas.CanvasToScreen(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Tap(at);
    }

    protected void Tap(Vector2 screen)
    {
        var input = host.Runtime.Input;
        input.BeginFrame();
        input.PointerDown(screen);
        host.Step();
        input.BeginFrame();
        input.PointerUp(screen);
        host.Step();
        input.BeginFrame();
    }

    protected bool StepUntilView() => StepUntil(() => View != null, 2000);

    /// <summary>Lets the countdown run out (real time) so the close button or the end card shows.</summary>
    protected void WatchToTheEnd()
    {
        Assert.True(StepUntil(() => View == null || View.Ended, 2000), "the ad's countdown never ended");
    }

    protected static void AssertOnNetworkThread(AdJournalEntry e) => Xunit.Assert.Equal(NetworkThread.ThreadId, e.ThreadId);

    private static class Assert
    {
        public static void True(bool ok, string message) => Xunit.Assert.True(ok, message);
    }
}
