using System.Collections;
using System.Globalization;
using Engine;

namespace Game.Battle;

/// <summary>
/// A battle's two pending decisions: the win wait and the lose wait, each a routine of its owner on game
/// time. A wait ends at its full length, or earlier once the level's outcome can no longer change
/// (<see cref="OutcomeRest"/>: nothing flies, nothing moves, a second after the deciding event), unless
/// <see cref="FullWaits"/> is set. When a wait ends its handle is cleared first, then its decision runs
/// if the level is still being played; stopping cancels both (a teardown, a refill, an applied result).
/// Both waits stand still with game time (a pause keeps the remaining time exactly).
/// </summary>
public sealed class DecisionWaits
{
    private readonly Component owner;
    private readonly Func<bool> playing;
    private readonly Action win, lose;
    private readonly Func<LevelInfo?> level;
    private readonly Pending winPending, losePending;
    private Coroutine? winWait, loseWait;

    public DecisionWaits(Component owner, Func<bool> playing, Action win, Action lose, Func<LevelInfo?> level)
    {
        this.owner = owner;
        this.playing = playing;
        this.win = win;
        this.lose = lose;
        this.level = level;
        winPending = new Pending(this);
        losePending = new Pending(this);
    }

    /// <summary>Every wait runs its full length (the rules' upper bound), as before waits could end early.</summary>
    public bool FullWaits { get; set; }

    public bool WinRunning => winWait != null;
    public bool LoseRunning => loseWait != null;
    public bool AnyRunning => winWait != null || loseWait != null;

    /// <summary>Game time of the win wait's end at the latest (NaN when none runs).</summary>
    public float WinDeadline => winWait != null ? winPending.Until : float.NaN;
    public float LoseDeadline => loseWait != null ? losePending.Until : float.NaN;

    public void StartWin(float seconds) => winWait = owner.StartCoroutine(Wait(winPending, seconds, isWin: true));

    public void StartLose(float seconds) => loseWait = owner.StartCoroutine(Wait(losePending, seconds, isWin: false));

    /// <summary>
    /// A tap on a won level ends its win wait at once, from <see cref="OutcomeRest.AfterDecisive"/> after the last
    /// death on, while no bullet or grenade is alive and no lose wait runs (the player's death would decide then);
    /// false, changing nothing, otherwise.
    /// </summary>
    public bool TryCutWin()
    {
        if (winWait == null || loseWait != null || Time.Paused) return false;
        if (Time.GameTime - winPending.Started < OutcomeRest.AfterDecisive || OutcomeRest.HasLiveProjectile(level())) return false;
        winPending.Cut = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Win wait cut by a tap {Time.GameTime - winPending.Started:0.00} s after the last death"));
        return true;
    }

    public void StopWin()
    {
        if (winWait != null) owner.StopCoroutine(winWait);
        winWait = null;
    }

    public void Stop()
    {
        StopWin();
        if (loseWait != null) owner.StopCoroutine(loseWait);
        loseWait = null;
    }

    private IEnumerator Wait(Pending pending, float seconds, bool isWin)
    {
        pending.Begin(seconds);
        yield return pending;
        if (isWin) winWait = null;
        else loseWait = null;
        if (pending.EndedEarly && !pending.Cut)
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"{(isWin ? "Win" : "Lose")} wait ended early: at rest {Time.GameTime - pending.Started:0.00} s after the deciding event (full wait {seconds:0.#} s)"));
        if (playing()) (isWin ? win : lose)();
    }

    /// <summary>One wait: asked every frame in the routines' phase, it allocates nothing after its start.</summary>
    private sealed class Pending : CustomYieldInstruction
    {
        private readonly DecisionWaits waits;
        private readonly OutcomeRest rest = new();

        public Pending(DecisionWaits waits) => this.waits = waits;

        public float Started { get; private set; }
        public float Until { get; private set; }
        public bool EndedEarly { get; private set; }
        public bool Cut { get; set; }

        public void Begin(float seconds)
        {
            Started = Time.GameTime;
            Until = Started + seconds;
            EndedEarly = Cut = false;
            rest.Reset();
        }

        public override bool KeepWaiting
        {
            get
            {
                float now = Time.GameTime;
                if (now >= Until) return false;
                if (Cut || (!waits.FullWaits && rest.Settled(waits.level(), now, Started))) { EndedEarly = true; return false; }
                return true;
            }
        }
    }
}
