using System.Collections;
using Engine;

namespace Game.Battle;

/// <summary>
/// A battle's two pending decisions: the win wait and the lose wait, each a routine of its owner on game
/// time. When a wait ends its handle is cleared first, then its decision runs if the level is still being
/// played; stopping cancels both (a teardown, a refill, an applied result).
/// </summary>
public sealed class DecisionWaits
{
    private readonly Component owner;
    private readonly Func<bool> playing;
    private readonly Action win, lose;
    private Coroutine? winWait, loseWait;

    public DecisionWaits(Component owner, Func<bool> playing, Action win, Action lose)
    {
        this.owner = owner;
        this.playing = playing;
        this.win = win;
        this.lose = lose;
    }

    public bool WinRunning => winWait != null;
    public bool LoseRunning => loseWait != null;
    public bool AnyRunning => winWait != null || loseWait != null;

    public void StartWin(float seconds) => winWait = owner.StartCoroutine(Wait(seconds, isWin: true));

    public void StartLose(float seconds) => loseWait = owner.StartCoroutine(Wait(seconds, isWin: false));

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

    private IEnumerator Wait(float seconds, bool isWin)
    {
        yield return new WaitForSeconds(seconds);
        if (isWin) winWait = null;
        else loseWait = null;
        if (playing()) (isWin ? win : lose)();
    }
}
