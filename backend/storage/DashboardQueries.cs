using System.Data.Common;

namespace Studio.Backend;

/// <summary>
/// The dashboard's reads of the roll-ups, one text for both storages (their roll-up tables are the same): plain SQL
/// both SQLite and PostgreSQL run, values read through their common ADO.NET types (a count may come back as a
/// 64-bit integer or, from a PostgreSQL sum, a numeric).
/// </summary>
public static class DashboardQueries
{
    public static DashboardData Read(DbConnection c)
    {
        var days = Rows(c, "SELECT p.day, p.players, COALESCE(s.sessions, 0), p.events FROM " +
                           "(SELECT day, COUNT(*) AS players, SUM(events) AS events FROM day_players GROUP BY day) p " +
                           "LEFT JOIN (SELECT day, COUNT(*) AS sessions FROM day_sessions GROUP BY day) s ON s.day = p.day ORDER BY p.day",
            r => new DayActivity(L(r, 0), L(r, 1), L(r, 2), L(r, 3)));
        var quit = Rows(c, "SELECT level, COUNT(*) FROM player_progress WHERE won = 0 GROUP BY level", r => ((int)L(r, 0), L(r, 1)))
            .ToDictionary(q => q.Item1, q => q.Item2);
        var levels = Rows(c, "SELECT level, COUNT(*), COUNT(won_at), COUNT(first_outcome_at), COALESCE(SUM(first_won), 0) FROM level_players GROUP BY level ORDER BY level",
            r => new LevelFigures((int)L(r, 0), L(r, 1), L(r, 2), L(r, 3), L(r, 4), quit.GetValueOrDefault((int)L(r, 0))));
        var coins = Rows(c, "SELECT day, direction, source, amount, transactions FROM day_coins ORDER BY day, direction, source",
            r => new CoinFlow(L(r, 0), r.GetString(1), r.GetString(2), L(r, 3), L(r, 4)));
        var ads = Rows(c, "SELECT day, network, ad_type, requested, shown, rewarded FROM day_ads ORDER BY day, network, ad_type",
            r => new AdFigures(L(r, 0), r.GetString(1), r.GetString(2), L(r, 3), L(r, 4), L(r, 5)));
        var (events, dropped) = Totals(c);
        return new DashboardData(days, levels, coins, ads, events, dropped);
    }

    /// <summary>Events stored and events installs reported dropped.</summary>
    public static (long events, long dropped) Totals(DbConnection c) =>
        (Convert.ToInt64(Scalar(c, "SELECT COALESCE(SUM(events), 0) FROM day_players")),
            Convert.ToInt64(Scalar(c, "SELECT COALESCE(SUM(dropped), 0) FROM day_drops")));

    private static long L(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i));

    private static object? Scalar(DbConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static List<T> Rows<T>(DbConnection c, string sql, Func<DbDataReader, T> read)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(read(r));
        return list;
    }
}
