using Engine;

namespace DataSystem.TimeOnline;

/// <summary>Something to do once on each new local day (a component placed beside the time-online manager).</summary>
public abstract class IActionPerformedWhenResetDay : Component
{
    public abstract void Execute();
}

/// <summary>The new-day action of this game: counts a day on which the game was opened.</summary>
public sealed class DefineActionPerformedWhenResetDay : IActionPerformedWhenResetDay
{
    public override void Execute() => DataSystem.OpenGame.OpenGameDI.IncreaseNumberOfDayOpenGame();
}
