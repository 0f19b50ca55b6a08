/*
 * Carries start values from a command text into the player's records in two separate steps. Parse
 * only fills the properties and Errors and touches no record. Apply then writes the values through
 * the level, money and gun records, so a player must be logged in by then. Apply does not consult
 * Errors, so a caller that wants to refuse a faulty text has to look at them between the two
 * calls.
 */
using System.Globalization;
using Code.DataSystem.Level;
using DataSystem.Gun;
using DataSystem.Money;
using Engine;

namespace Game.Battle;

/// <summary>
/// A scratch player prepared through the records before the game opens ("--setup"), from a text of
/// comma-separated key=value pairs: "level=12" (the stored level), "coins=900" (the coin balance),
/// "gun=gun 2" (owned and in use), "guns=gun 2;gun 3" (all owned, the last in use), "challenges=1-9" (completed
/// challenge levels: a range or numbers separated by ';'). Reading collects every problem, each naming the pair.
/// </summary>
public sealed class GameSetup
{
    public int? Level { get; private set; }
    public int? Coins { get; private set; }
    public string? Gun { get; private set; }
    public List<string> Guns { get; } = new();
    public List<int> Challenges { get; } = new();
    public List<string> Errors { get; } = new();

    public static GameSetup Parse(string text)
    {
        var setup = new GameSetup();
        // Null or empty text gives a setup with no values and no errors, and Apply then changes
        // nothing.
        foreach (var raw in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=');
            // Zero is refused too, because "=5" has no key. Only the first '=' splits the pair;
            // later ones stay in the value.
            if (eq <= 0) { setup.Errors.Add($"'{raw}' is not key=value"); continue; }
            string key = raw[..eq].Trim().ToLowerInvariant(), value = raw[(eq + 1)..].Trim();
            switch (key)
            {
                // A repeated key overwrites the earlier value, even with null when the later
                // number is bad.
                case "level": setup.Level = setup.Number(key, value, min: 1); break;
                case "coins": setup.Coins = setup.Number(key, value, min: 0); break;
                case "gun":
                    if (value.Length == 0) setup.Errors.Add("gun needs a gun id");
                    else setup.Gun = value;
                    break;
                case "guns":
                    setup.Guns.AddRange(value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    // Repeated "guns" pairs add to one list. "guns=gun 2;gun 3" leaves "gun 3" in
                    // use, unless a later "gun" pair replaces it.
                    if (setup.Guns.Count == 0) setup.Errors.Add("guns needs gun ids separated by ';'");
                    else setup.Gun = setup.Guns[^1];
                    break;
                case "challenges": setup.ReadChallenges(value); break;
                default: setup.Errors.Add($"unknown key '{key}' (known: level, coins, gun, guns, challenges)"); break;
            }
        }
        return setup;
    }

    /// <summary>Writes the values into the logged-in player's records and logs what it did.</summary>
    public void Apply()
    {
        if (Level.HasValue) LevelDI.setCurrentLevel(Level.Value);
        if (Coins.HasValue)
        {
            // The balance is reached by a transaction for the difference: with 250 coins and a
            // target of 900, 650 are added; with 1000, 100 are taken. An equal balance makes no
            // transaction.
            float change = Coins.Value - MoneyDI.Coin;
            if (change > 0) MoneyDI.PlusCoin(change, "setup", "setup");
            else if (change < 0) MoneyDI.MinusCoin(-change, "setup", "setup");
        }
        foreach (var n in Challenges) if (!LevelDI.isComplete(n)) LevelDI.updateCompletedChallenge(n);
        // An id without a table row is logged and skipped, and the remaining guns are still given.
        foreach (var g in Guns)
            if (GameDataTable.GunTable.GetRowById(g) == null) Log.Error($"Setup: gun '{g}' has no row in the gun table: not given");
            else if (!GunDI.IsUnlocked(g)) GunDI.UnlockGun(g);
        if (Gun != null)
        {
            if (GameDataTable.GunTable.GetRowById(Gun) == null) Log.Error($"Setup: gun '{Gun}' has no row in the gun table: not given");
            else
            {
                // A gun named by "gun" alone did not pass through the loop above, so it is
                // unlocked here before it is put in use.
                if (!GunDI.IsUnlocked(Gun)) GunDI.UnlockGun(Gun);
                GunDI.UseGun(Gun);
            }
        }
        // Reads the values back from the records, so the line shows the resulting state and not
        // just the request.
        Log.Info($"Setup: level {LevelDI.GetCurrentLevel()}, coins {(long)MoneyDI.Coin}, gun '{GunDI.GetGunIdUsing()}', challenges [{string.Join(",", LevelDI.GetCurrentChallengeLevel())}]");
    }

    private void ReadChallenges(string value)
    {
        foreach (var part in value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // A dash counts as a range sign only after the first character, so "-3" is read as one
            // number and refused by the minimum. "1-9" splits into 1 and 9, while "4" becomes the
            // range 4 to 4.
            int dash = part.IndexOf('-');
            int? from = Number("challenges", dash > 0 ? part[..dash] : part, min: 1);
            int? to = dash > 0 ? Number("challenges", part[(dash + 1)..], min: 1) : from;
            // Number has already recorded the error for whichever end is null.
            if (from == null || to == null) continue;
            if (to > 10 || from > to) { Errors.Add($"challenges needs levels 1 to 10 in order, got '{part}'"); continue; }
            // Overlapping ranges add a level once: "1-3;2-5" gives 1, 2, 3, 4, 5.
            for (int n = from.Value; n <= to.Value; n++) if (!Challenges.Contains(n)) Challenges.Add(n);
        }
    }

    private int? Number(string key, string value, int min)
    {
        // Text that is no integer, overflows int or lies below the minimum ends in the same error
        // and a null result.
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
        Errors.Add($"{key} needs a whole number of at least {min}, got '{value}'");
        return null;
    }
}
