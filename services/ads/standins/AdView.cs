/*
 * Runs one full-screen ad from opening to destruction as a small state machine over two flags,
 * ended and closed. Open builds the view, then Update compares real time with openedAt, refreshes
 * the countdown and calls End once when it reaches zero. The player's buttons and AutoPlay both go
 * through Skip and Close, which check the flags and share Finish. Events leave through the raise
 * callback; StandInNetwork passes one that schedules them for the network thread, so handlers do
 * not run inside these methods.
 */
using System.Numerics;
using Engine;
using Korvo.Language;

namespace Korvo.AdsSystem.StandIns;

/// <summary>
/// A stand-in network's full-screen ad: a dark backdrop over everything (it takes every pointer event, so
/// the game beneath gets none), the network and kind, a moving placeholder and a countdown in real time.
/// Steps of an interstitial: count down, then show the close button; closing raises Completed, Closed.
/// Steps of a rewarded video: count down with a "Skip" button (skipping raises Closed only); at the end raise
/// Completed and RewardEarned and show the end card "Reward granted" with its close button, which raises Closed.
/// </summary>
public sealed class AdView : Component
{
    public const string RewardGranted = "Reward granted";
    public const string RewardGrantedKey = "ad_reward_granted";

    private StandInNetwork network = null!;
    private AdsType kind;
    private float seconds;
    private double openedAt;
    private Action<StandInAdEvent> raise = null!;
    private Text countdown = null!;
    private Image placeholder = null!;
    private GameObject stage = null!;
    private bool ended, closed;
    /// <summary>
    /// The countdown's whole seconds are never negative, so -1 matches none of them and the first
    /// Update always writes the text.
    /// </summary>
    private int shownSecond = -1;

    public Button? SkipButton { get; private set; }
    public Button CloseButton { get; private set; } = null!;
    public GameObject? EndCard { get; private set; }
    public AdsType Kind => kind;
    public string NetworkName => network.Name;
    public bool Ended => ended;

    /// <summary>Seconds of the countdown still to run.</summary>
    public float Remaining => MathF.Max(0, seconds - (float)(Time.RealtimeSinceStartupAsDouble - openedAt));

    /// <summary>
    /// The fields must be set before Build, because Build reads the network and kind and ends with
    /// an Update that needs openedAt, seconds and raise.
    /// </summary>
    internal static AdView Open(Canvas canvas, StandInNetwork network, AdsType kind, string adId, float seconds, Action<StandInAdEvent> raise)
    {
        var root = AdLook.Box(canvas.Transform, "Ad View", new Vector2(0.5f), Vector2.Zero, Vector2.Zero, AdLook.Backdrop);
        root.RectTransform.Stretch();
        var view = root.GameObject.AddComponent<AdView>();
        view.network = network;
        view.kind = kind;
        view.seconds = seconds;
        view.raise = raise;
        view.openedAt = Time.RealtimeSinceStartupAsDouble;
        view.Build(adId);
        raise(StandInAdEvent.Opened);
        return view;
    }

    private void Build(string adId)
    {
        var t = Transform;
        var accent = AdLook.Accent(network.Name);
        var title = AdLook.Box(t, "Title", new Vector2(0.5f, 1f), new Vector2(900, 60), new Vector2(0, -40), AdLook.Clear);
        AdLook.DataText(title.Transform, "Text", $"{AdLook.DisplayName(network.Name)} · {AdLook.KindName(kind)}", 34f, Color.White, bold: true);
        var sub = AdLook.Box(t, "Ad id", new Vector2(0.5f, 1f), new Vector2(900, 30), new Vector2(0, -100), AdLook.Clear);
        AdLook.DataText(sub.Transform, "Text", "ad unit " + adId + " · stand-in ad", 20f, AdLook.Muted);

        var stageBox = AdLook.Box(t, "Stage", new Vector2(0.5f), new Vector2(760, 300), new Vector2(0, 10), AdLook.Panel, 18);
        stage = stageBox.GameObject;
        placeholder = AdLook.Box(stageBox.Transform, "Placeholder", new Vector2(0.5f), new Vector2(120, 120), Vector2.Zero, accent, 24);
        AdLook.Label(placeholder.Transform, "Text", "", 40f, Color.White, bold: true).Localize("ad_label");

        // A radius of 45 on a 90 by 90 box makes a circle. It sits in the same top right corner as
        // the close button, so only one of the two is shown at a time.
        var clock = AdLook.Box(t, "Countdown", new Vector2(1f, 1f), new Vector2(90, 90), new Vector2(-40, -40), accent, 45);
        countdown = AdLook.DataText(clock.Transform, "Text", "", 40f, Color.White, bold: true);

        if (kind == AdsType.Rewarded)
            SkipButton = AdLook.Button(t, "Skip", "ad_skip", new Vector2(1f, 0f), new Vector2(180, 64), new Vector2(-40, 40), Skip);
        CloseButton = AdLook.Button(t, "Close", "ad_close", new Vector2(1f, 1f), new Vector2(180, 64), new Vector2(-40, -40), Close);
        CloseButton.GameObject.SetActive(false);
        // Fills in the countdown and placeholder position at once instead of leaving them blank
        // until the next frame.
        Update();
    }

    protected override void Update()
    {
        // Finish has already raised Closed, so a view that is still updated while being destroyed
        // must do nothing more.
        if (closed) return;
        float remaining = Remaining;
        // The placeholder drifts left and right so a still screenshot shows the ad is playing.
        float phase = (float)(Time.RealtimeSinceStartupAsDouble - openedAt);
        placeholder.RectTransform.AnchoredPosition = new Vector2(MathF.Sin(phase * 1.7f) * 280f, MathF.Sin(phase * 3.1f) * 60f);
        // Rounds up so that 0 appears only when the time is over: a 3 s ad opened 1.2 s ago has
        // 1.8 s left and shows 2. The text is rewritten only when this number changes.
        int whole = (int)MathF.Ceiling(remaining);
        if (whole != shownSecond)
        {
            shownSecond = whole;
            countdown.Value = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (!ended && remaining <= 0) End();
        AutoPlay();
    }

    /// <summary>
    /// Stands in for the pointer when the settings name a player. It runs after the End check in
    /// Update, so it sees the current ended flag.
    /// </summary>
    private void AutoPlay()
    {
        var settings = AdsStandInSettings.Current;
        var player = settings.player;
        float wait = settings.autoActSeconds;
        if (player == StandInPlayer.None || closed) return;
        float since = (float)(Time.RealtimeSinceStartupAsDouble - openedAt);
        // With a 4 s video and a wait of 0.5 s, Skip acts at 0.5 s, while Watch closes at 4.5 s.
        // An interstitial cannot be skipped, so the Skip player also reaches the second branch
        // there and closes it after its end.
        if (player == StandInPlayer.Skip && kind == AdsType.Rewarded && !ended && since >= wait) Skip();
        else if (ended && since >= seconds + wait) Close();
    }

    /// <summary>
    /// Switches from counting down to closable. The ended flag makes this run once, so the reward
    /// is raised at most once per view; from here on Skip is refused and Close is accepted.
    /// </summary>
    private void End()
    {
        ended = true;
        // Hides the parent, which is the round clock box, and not just the digits, to free the
        // corner for the close button.
        countdown.Transform.Parent!.GameObject.SetActive(false);
        if (SkipButton != null) SkipButton.GameObject.SetActive(false);
        if (kind == AdsType.Rewarded)
        {
            stage.SetActive(false);
            // The reward is raised at the end of the countdown, not on closing. StandInAdNetworks
            // keeps the scheduling order, so handlers hear Completed before RewardEarned.
            raise(StandInAdEvent.Completed);
            raise(StandInAdEvent.RewardEarned);
            var card = AdLook.Box(Transform, "End Card", new Vector2(0.5f), new Vector2(620, 300), new Vector2(0, 0), AdLook.Panel, 24);
            card.OutlineColor = AdLook.Accent(network.Name);
            card.OutlineWidth = 4;
            var head = AdLook.Box(card.Transform, "Heading", new Vector2(0.5f, 1f), new Vector2(560, 80), new Vector2(0, -50), AdLook.Clear);
            AdLook.Label(head.Transform, "Text", "", 44f, Color.White, bold: true).Localize(RewardGrantedKey);
            // Reuses the same close button and its handler on the end card; it needs placing again
            // because its old position was meant for the screen corner.
            CloseButton.Transform.SetParent(card.Transform);
            CloseButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(220, 70), new Vector2(0, 40));
            EndCard = card.GameObject;
        }
        CloseButton.GameObject.SetActive(true);
    }

    /// <summary>
    /// Leaves without Completed or RewardEarned, so a skipped video grants nothing. Once the video
    /// has ended, the call has no effect.
    /// </summary>
    private void Skip()
    {
        if (ended || closed) return;
        Finish();
    }

    private void Close()
    {
        if (!ended || closed) return;
        // An interstitial reports Completed only now, just before Closed; a rewarded video already
        // did so in End, and raising it here would report it twice.
        if (kind != AdsType.Rewarded) raise(StandInAdEvent.Completed);
        Finish();
    }

    private void Finish()
    {
        // Set before raising, so that Skip, Close and Update all refuse any further work on this
        // view.
        closed = true;
        // StandInNetwork clears OpenView directly in this callback, which lets another ad be
        // shown; only the adapter's handler is deferred.
        raise(StandInAdEvent.Closed);
        GameObject.Destroy(GameObject);
    }
}
