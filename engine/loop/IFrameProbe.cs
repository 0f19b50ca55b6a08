namespace Engine;

/// <summary>
/// Told about each piece of a frame as it runs (a component hook, a system's tick, the routines, the
/// drawing callbacks), so a benchmark can say which of them costs what. Pieces nest: a hook run inside a
/// system's tick is entered after the tick and exited before it. Set on <see cref="Runtime.Probe"/>; with
/// none set, the frame pays one null check a piece.
/// </summary>
public interface IFrameProbe
{
    void Enter();
    /// <summary>The piece entered last has ended: <paramref name="owner"/> ran <paramref name="part"/>.</summary>
    void Exit(object owner, string part);
}
