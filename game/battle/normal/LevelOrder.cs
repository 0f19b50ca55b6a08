using Engine;

namespace Game.Battle;

/// <summary>
/// Which layout a normal level number plays and how many bullets it gives. Levels 1 to 40 play their
/// own layouts; above 40 the layouts 10 to 40 come from a list shuffled once per run (in memory only:
/// a new run shuffles anew and starts at position 0), reshuffled when it has been used up.
/// </summary>
public sealed class LevelOrder
{
    public const int LastOrderedLevel = 40;
    public const int FirstReplayedLayout = 10;

    /// <summary>The layouts 10 to 40 in this run's order.</summary>
    public readonly List<int> ListLevel = new();

    /// <summary>Position in <see cref="ListLevel"/> of the layout of the current level above 40.</summary>
    public int CoutLevelRandom;

    private readonly List<(float key, int layout)> keyed = new();

    public LevelOrder()
    {
        for (int n = FirstReplayedLayout; n <= LastOrderedLevel; n++) ListLevel.Add(n);
        Shuffle();
    }

    /// <summary>Bullets a level gives: 3 up to level 40, 2 for 41 to 60, 1 from 61.</summary>
    public static int BulletAllowance(int level) => level <= 40 ? 3 : level <= 60 ? 2 : 1;

    /// <summary>The layout the level plays: its own number up to 40, else the list's current position.</summary>
    public int LayoutFor(int level) => level <= LastOrderedLevel ? level : ListLevel[CoutLevelRandom];

    /// <summary>
    /// The list step taken each time the level number moves on (a win or a skip) to <paramref name="newLevel"/>:
    /// reshuffle and restart when the list is used up, then advance the position when the new level is above 40.
    /// So after level 40 the layouts come from positions 1, 2, … of the list; position 0 serves only the first
    /// level above 40 that a run starts on.
    /// </summary>
    public void Advance(int newLevel)
    {
        if (CoutLevelRandom + 1 == ListLevel.Count)
        {
            CoutLevelRandom = 0;
            Shuffle();
        }
        if (newLevel > LastOrderedLevel) CoutLevelRandom++;
    }

    /// <summary>Each entry gets a random key in [0, 1]; the list is sorted by the keys.</summary>
    public void Shuffle()
    {
        keyed.Clear();
        foreach (var n in ListLevel) keyed.Add((Rand.Value, n));
        keyed.Sort(static (a, b) => a.key.CompareTo(b.key));
        for (int i = 0; i < keyed.Count; i++) ListLevel[i] = keyed[i].layout;
    }
}
