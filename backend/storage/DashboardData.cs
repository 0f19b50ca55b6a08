namespace Studio.Backend;

/// <summary>The roll-ups the dashboard shows, read in one go.</summary>
public sealed record DashboardData(
    List<DayActivity> Days,
    List<LevelFigures> Levels,
    List<CoinFlow> Coins,
    List<AdFigures> Ads,
    long Events,
    long Dropped);

/// <summary>Players with an event that day, their runs (sessions) and events.</summary>
public sealed record DayActivity(long Day, long Players, long Sessions, long Events);

/// <summary>
/// One normal level: players who started it, who won it, whose first outcome there is known (a first attempt
/// ended) and was a win, and who stopped there (it is the furthest level they started and they never won it).
/// </summary>
public sealed record LevelFigures(int Level, long Reached, long Won, long FirstAttempts, long FirstWon, long QuitAt);

/// <summary>Coins earned ("plus_coin") or spent ("minus_coin") that day from one source (the transaction's where).</summary>
public sealed record CoinFlow(long Day, string Direction, string Source, long Amount, long Transactions);

/// <summary>Ads that day of one kind: requested (network "-"), or shown and rewarded by a network.</summary>
public sealed record AdFigures(long Day, string Network, string AdType, long Requested, long Shown, long Rewarded);
