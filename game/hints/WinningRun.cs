namespace Game.Hints;

/// <summary>Runs of winning directions in a sweep around the circle, for choosing the direction easiest to hit.</summary>
public static class WinningRun
{
    /// <summary>The longest run of true values on a circle: its first index and its length.</summary>
    public static (int Start, int Length) Widest(bool[] circle)
    {
        int n = circle.Length;
        if (circle.All(w => w)) return (0, n);
        // Start counting just after a false value, so a run crossing index 0 is counted whole.
        int origin = Array.IndexOf(circle, false) + 1;
        int bestStart = 0, bestLength = 0, runStart = 0, runLength = 0;
        for (int k = 0; k < n; k++)
        {
            int i = (origin + k) % n;
            if (circle[i])
            {
                if (runLength == 0) runStart = i;
                runLength++;
                if (runLength > bestLength) { bestLength = runLength; bestStart = runStart; }
            }
            else runLength = 0;
        }
        return (bestStart, bestLength);
    }
}
