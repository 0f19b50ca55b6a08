using System.Text.Json;
using Game.Battle;
using Game.Screens;
using Game.Screens.Shop;
using Studio.Wire;

namespace Tools.Playerbots;

/// <summary>
/// How a simulated player plays, drawn from its own seeded randomness (one seed a bot: the same seed gives the
/// same players and events).
/// <list type="bullet">
/// <item>Aim: a bot's aim is worth <c>k</c> random drag directions, k log-normal around 12 (σ 0.5); an attempt at
/// a level wins with 1 − (1 − share)^k, share the prover's one-shot winning share of the level (at least 0.01:
/// a level no single shot wins is still won with several). A level given with --harder plays that many times
/// worse than the prover says.</item>
/// <item>Order: levels 1 to 40 in order; a bot that wins 40 has played through and stops.</item>
/// <item>Quitting: after a loss a bot quits the game for good with 3 % plus 3 % for each earlier loss on the same
/// level; after a win with 0.5 %. A session ends after an attempt with 15 %, the next one comes 0 to 2 days later
/// (sessions of one bot all fall within the simulated days).</item>
/// <item>Coins as the game pays them: the level table's money, the 150 bonus for clearing a three-bullet level
/// with the first shot (a first-shot win: a third of wins), the double-kill 35 on levels of two enemies or more
/// (half of their wins); the win popup's x2 for a rewarded video (30 % of wins); a gun bought in the shop at its
/// price as soon as the coins allow (50 % of the bots buy).</item>
/// <item>Ads: x2 and skip-level (10 % of losses) ask for a rewarded video; an interstitial is asked after 30 % of
/// wins. A request fills with 90 %, from a network drawn as AdMob 40 %, IronSource 25 %, AppLovin 20 %,
/// Audience Network 10 %, the engine vendor's 5 %; a rewarded video is watched to the end with 85 %.</item>
/// </list>
/// Every event is one of the game's own (names and parameters as the game sends them), in the order the game
/// logs them.
/// </summary>
public sealed class BotModel
{
    public const double MedianAim = 12, AimSigma = 0.5, MinShare = 0.01;
    public const double QuitAfterLoss = 0.03, QuitPerEarlierLoss = 0.03, QuitAfterWin = 0.005, SessionEnd = 0.15;
    public const double FirstShotWins = 1.0 / 3, DoubleKillWins = 0.5, X2Share = 0.3, SkipShare = 0.1, InterstitialShare = 0.3, BuyerShare = 0.5;
    public const double Fill = 0.9, WatchedToEnd = 0.85;

    private static readonly (string network, double share)[] Networks =
        { ("admob", 0.40), ("iron_src", 0.25), ("ad_lovin", 0.20), ("fan", 0.10), ("unity", 0.05) };

    private readonly Dictionary<int, double> shares;
    private readonly Dictionary<int, int> money;
    private readonly Dictionary<int, int> enemies;
    private readonly List<(string id, int price)> guns;
    private readonly Dictionary<int, double> harder;

    public BotModel(Dictionary<int, double> shares, Dictionary<int, int> money, Dictionary<int, int> enemies, List<(string, int)> guns, Dictionary<int, double> harder)
    {
        this.shares = shares;
        this.money = money;
        this.enemies = enemies;
        this.guns = guns;
        this.harder = harder;
    }

    /// <summary>The prover's findings, the level table and the gun table shipped beside the tool (or the given findings).</summary>
    public static BotModel Load(string? difficultyFile, Dictionary<int, double> harder)
    {
        string dir = AppContext.BaseDirectory;
        var shares = new Dictionary<int, double>();
        var enemies = new Dictionary<int, int>();
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(difficultyFile ?? Path.Combine(dir, "difficulty.json"))))
            foreach (var l in doc.RootElement.EnumerateArray())
            {
                int level = l.GetProperty("Level").GetInt32();
                shares[level] = l.GetProperty("OneShotShare").GetDouble();
                enemies[level] = l.TryGetProperty("Enemies", out var e) ? e.GetInt32() : 1;
            }
        var money = new Dictionary<int, int>();
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "LevelTable.json"))))
            foreach (var row in doc.RootElement.GetProperty("listRow").EnumerateArray())
                if (int.TryParse(row.GetProperty("id").GetString(), out int id)) money[id] = row.GetProperty("money").GetInt32();
        var guns = new List<(string, int)>();
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "GunTable.json"))))
            foreach (var row in doc.RootElement.GetProperty("listRow").EnumerateArray())
                if (row.GetProperty("price").GetInt32() > 0) guns.Add((row.GetProperty("id").GetString()!, row.GetProperty("price").GetInt32()));
        guns.Sort((a, b) => a.Item2.CompareTo(b.Item2));
        return new BotModel(shares, money, enemies, guns, harder);
    }

    /// <summary>The chance that one attempt of a bot with this aim wins the level.</summary>
    public double WinChance(int level, double aim)
    {
        double share = Math.Max(shares.GetValueOrDefault(level, MinShare), MinShare);
        double p = 1 - Math.Pow(1 - share, aim);
        return harder.TryGetValue(level, out double factor) ? p / factor : p;
    }

    /// <summary>Every event of one bot, oldest first, with times in the <paramref name="days"/> days before <paramref name="end"/>.</summary>
    public List<StudioEvent> Play(int seed, DateTimeOffset end, int days)
    {
        var rng = new Random(seed);
        var events = new List<StudioEvent>();
        double aim = MedianAim * Math.Exp(AimSigma * Normal(rng));
        bool buyer = rng.NextDouble() < BuyerShare;
        int gunIndex = 0;
        string gun = "gun 1";
        long coins = 0;
        var start = end.AddDays(-days).AddSeconds(rng.NextDouble() * days * 0.8 * 86_400);
        var clock = start;
        string run = NewRun(rng);
        int level = 1, lossesHere = 0;
        void Add(string name, params EventParameter[] ps) => events.Add(new StudioEvent(Id(rng), run, clock.ToUnixTimeMilliseconds(), name, ps.ToList()));
        void Pass(double seconds) => clock = clock.AddSeconds(seconds);

        Add("load_game_done", P("load_time", 2 + 3 * rng.NextDouble()));
        while (level <= 40 && clock < end)
        {
            Add("prepare_level_normal", P("level", level));
            Add("start_level_normal", P("level", level), P("gun_id", gun));
            Add("time_from_prepare_to_start_level_normal", P("level", level), P("load_time", 0.2 + 0.5 * rng.NextDouble()));
            Pass(15 + 45 * rng.NextDouble());
            bool won = rng.NextDouble() < WinChance(level, aim);
            if (won)
            {
                bool firstShot = rng.NextDouble() < FirstShotWins;
                bool doubleKill = enemies.GetValueOrDefault(level, 1) >= 2 && rng.NextDouble() < DoubleKillWins;
                Add("player_win_normal", P("level", level), P("number_bullet_remaining", firstShot ? 2 : rng.Next(0, 2)));
                int pay = money.GetValueOrDefault(level, 100) + (firstShot ? NormalModeManager.AnnihilationBonus : 0) + (doubleKill ? NormalModeManager.DoubleKillBonus : 0);
                Add("plus_coin", P("where", WinUIManager.Where), P("reason", WinUIManager.PayReason), P("amount", pay));
                coins += pay;
                if (rng.NextDouble() < X2Share && Rewarded(rng, Add, WinUIManager.Where))
                {
                    Add("plus_coin", P("where", WinUIManager.Where), P("reason", WinUIManager.X2PayReason), P("amount", pay));
                    coins += pay;
                }
                if (buyer && gunIndex < guns.Count && coins >= guns[gunIndex].price)
                {
                    var (id, price) = guns[gunIndex++];
                    Add("minus_coin", P("where", TabGunManager.Where), P("reason", WinUIManager.BuyReason), P("amount", price));
                    Add("buy_gun", P("gun_id", id), P("where", "shop"), P("reason", "buy"));
                    coins -= price;
                    gun = id;
                }
                if (rng.NextDouble() < InterstitialShare) Interstitial(rng, Add);
                level++;
                lossesHere = 0;
                if (rng.NextDouble() < QuitAfterWin) break;
            }
            else
            {
                Add("player_lose_normal", P("level", level), P("lose_type", rng.NextDouble() < 0.3 ? "player die" : "out of bullet"));
                if (rng.NextDouble() < QuitAfterLoss + QuitPerEarlierLoss * lossesHere) break;
                lossesHere++;
                if (rng.NextDouble() < SkipShare && Rewarded(rng, Add, "popup lose"))
                {
                    Add("player_skip_level_normal", P("level", level));
                    level++;
                    lossesHere = 0;
                }
                else Add("player_try_again_level_normal", P("level", level));
            }
            Pass(5 + 10 * rng.NextDouble());
            if (rng.NextDouble() < SessionEnd)
            {
                Pass(3600 + rng.NextDouble() * 2 * 86_400);
                run = NewRun(rng);
                Add("load_game_done", P("load_time", 2 + 3 * rng.NextDouble()));
            }
        }
        events.RemoveAll(e => e.At > end.ToUnixTimeMilliseconds());
        return events;
    }

    /// <summary>A rewarded video asked for; true when it was watched to the end (the reward is paid).</summary>
    private static bool Rewarded(Random rng, Action<string, EventParameter[]> add, string where)
    {
        add(EventVocabulary.AdRequest, new[] { P("ad_type", "rewarded"), P("where", where) });
        if (rng.NextDouble() >= Fill) return false;
        string network = Network(rng);
        add(EventVocabulary.AdShown, new[] { P("ad_type", "rewarded"), P("network", network) });
        if (rng.NextDouble() >= WatchedToEnd) return false;
        add(EventVocabulary.AdRewarded, new[] { P("network", network) });
        return true;
    }

    private static void Interstitial(Random rng, Action<string, EventParameter[]> add)
    {
        add(EventVocabulary.AdRequest, new[] { P("ad_type", "interstitial"), P("where", "next level") });
        if (rng.NextDouble() < Fill) add(EventVocabulary.AdShown, new[] { P("ad_type", "interstitial"), P("network", Network(rng)) });
    }

    private static string Network(Random rng)
    {
        double x = rng.NextDouble();
        foreach (var (network, share) in Networks)
        {
            if (x < share) return network;
            x -= share;
        }
        return Networks[^1].network;
    }

    private static EventParameter P(string name, int value) => new(name, EventLimits.Int, JsonSerializer.SerializeToElement(value));
    private static EventParameter P(string name, double value) => new(name, EventLimits.Double, JsonSerializer.SerializeToElement(value));
    private static EventParameter P(string name, string value) => new(name, EventLimits.String, JsonSerializer.SerializeToElement(value));

    private static string Id(Random rng)
    {
        Span<byte> b = stackalloc byte[16];
        rng.NextBytes(b);
        return Convert.ToHexStringLower(b);
    }

    private static string NewRun(Random rng) => "bot-" + Id(rng)[..12];

    private static double Normal(Random rng) => Math.Sqrt(-2 * Math.Log(1 - rng.NextDouble())) * Math.Cos(2 * Math.PI * rng.NextDouble());
}
