namespace Korvo.App;

/// <summary>What the program's exit code means; the same for every game on the framework.</summary>
public static class ExitCodes
{
    /// <summary>A normal run: the window was closed, the frames asked for ran, or a check passed.</summary>
    public const int Ok = 0;
    /// <summary>No window could be opened (no display, no OpenGL).</summary>
    public const int NoWindow = 1;
    /// <summary>A bad argument, an unknown scene or an unreadable input file; the usage line is printed.</summary>
    public const int BadArguments = 2;
    /// <summary>The player store could not be opened, or a check found a mismatch.</summary>
    public const int StoreFailed = 3;
    /// <summary>The boot never became playable in time (the stage it was stuck in is printed), or a check found a fault.</summary>
    public const int NotPlayable = 4;
}
