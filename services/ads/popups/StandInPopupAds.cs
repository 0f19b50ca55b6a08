using Engine;
using Korvo.TokenWaitSystem;

namespace Korvo.AdsSystem;

/// <summary>
/// The popups' ads until a real ad service answers: every request is answered with one configured
/// result (a game's flag or a test's choice; by default <see cref="ShowAdsResult.Failed"/>: no ad, no reward) after
/// <see cref="AnswerDelay"/> seconds of unscaled time, on the main thread, never inside the call that
/// asked. Every request is journalled in the log as "Ads stand-in: ..." with its where and reason.
/// </summary>
public sealed class StandInPopupAds : IPopupAds
{
    public const float AnswerDelay = 0.3f;
    public const string ObjectName = "Ads Stand-in";

    public StandInPopupAds(ShowAdsResult answer = ShowAdsResult.Failed) => Answer = answer;

    public ShowAdsResult Answer { get; set; }
    public int Requests { get; private set; }

    /// <summary>Reads "finished", "skipped" or "failed" (any case); false for anything else.</summary>
    public static bool TryParse(string? text, out ShowAdsResult result)
    {
        result = (text ?? "").Trim().ToLowerInvariant() switch
        {
            "finished" => ShowAdsResult.Finished,
            "skipped" => ShowAdsResult.Skipped,
            "failed" => ShowAdsResult.Failed,
            _ => ShowAdsResult.Null,
        };
        return result != ShowAdsResult.Null;
    }

    public TokenWait<ShowAdsResult> ShowRewarded(string where, string reason) => Ask(AdsType.Rewarded, where, reason);

    public TokenWait<ShowAdsResult> ShowInterstitial(string where, string reason) => Ask(AdsType.Interstitial, where, reason);

    private TokenWait<ShowAdsResult> Ask(AdsType type, string where, string reason)
    {
        Requests++;
        var token = new TokenWait<ShowAdsResult>();
        var answer = Answer;
        Log.Info($"Ads stand-in: {type} asked at \"{where}\" for \"{reason}\"; answers {answer}");
        Answerer.Get().Schedule(token, answer, AnswerDelay);
        return token;
    }

    /// <summary>Finishes the tokens when their time has come, in the update of a persistent object.</summary>
    private sealed class Answerer : Component
    {
        private readonly List<(TokenWait<ShowAdsResult> token, ShowAdsResult answer, float due)> pending = new();
        private readonly List<(TokenWait<ShowAdsResult> token, ShowAdsResult answer)> due = new();

        public static Answerer Get()
        {
            var live = Singleton<Answerer>.Instance;
            if (live != null) return live;
            var answerer = new GameObject(ObjectName).AddComponent<Answerer>();
            Singleton<Answerer>.Claim(answerer, "Only one ads stand-in may exist: removing the copy");
            return answerer;
        }

        public void Schedule(TokenWait<ShowAdsResult> token, ShowAdsResult answer, float delay) =>
            pending.Add((token, answer, Time.UnscaledTime + delay));

        protected override void Update()
        {
            if (pending.Count == 0) return;
            float now = Time.UnscaledTime;
            due.Clear();
            for (int i = pending.Count - 1; i >= 0; i--)
            {
                if (pending[i].due > now) continue;
                due.Add((pending[i].token, pending[i].answer));
                pending.RemoveAt(i);
            }
            // Oldest first: the list was walked backwards.
            for (int i = due.Count - 1; i >= 0; i--) due[i].token.SetResult(due[i].answer);
        }

        protected override void OnDestroy() => Singleton<Answerer>.Release(this);
    }
}
