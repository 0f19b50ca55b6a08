using System.Globalization;
using Code.DataSystem.Level;
using DataSystem.Ads;
using DataSystem.Gun;
using DataSystem.Money;
using DataSystem.OpenGame;
using DataSystem.TimeOnline;
using Engine;
using Korvo.SaveUltraSystem;

namespace Game.Records;

/// <summary>
/// The --records run: headless, logs the guest in, starts the records, runs the frames asked for on the
/// stepped clock, prints one name=value line per record and logs out (every change reaches the file).
/// Exit codes: 0, or 3 when the player store cannot be opened.
/// </summary>
public static class RecordsCommand
{
    public const string GuestId = "guest";

    public static int Run(string? dataDir, int frames, int? seed, TextWriter output)
    {
        var host = new HeadlessHost(dataDir, null, seed);
        host.Step();
        if (!SaveUltra.IsLoggedIn() && !SaveUltra.Login(GuestId, SaveUltra.PassHolder.GetPassword("UserData: " + GuestId), true))
        {
            output.WriteLine("records: the player store could not be opened (see the log)");
            host.Runtime.NotifyQuit();
            return 3;
        }
        Records.Start();
        host.Step(); // the time-online manager starts (and sees a new day) in the first frame
        host.Step(frames);
        foreach (var line in Report()) output.WriteLine(line);
        host.Runtime.NotifyQuit();
        SaveUltra.Logout();
        return 0;
    }

    /// <summary>One line per record, in a fixed order.</summary>
    public static IEnumerable<string> Report()
    {
        var level = LevelDI.Load();
        var guns = GunDI.Load();
        var time = TimeOnlineDI.Load();
        var opens = OpenGameDI.Load();
        yield return "level=" + level.currentLevel.ToString(CultureInfo.InvariantCulture);
        yield return "challenges=" + string.Join(",", level.lstCompletedChallenge.Select(n => n.ToString(CultureInfo.InvariantCulture)));
        yield return "page=" + LevelDI.getCurrentPageLevel().ToString(CultureInfo.InvariantCulture);
        yield return "coin=" + MoneyDI.Coin.ToString(CultureInfo.InvariantCulture);
        yield return "gem=" + MoneyDI.Gem.ToString(CultureInfo.InvariantCulture);
        yield return "guns=" + string.Join(",", guns.listGunBought);
        yield return "gun_using=" + guns.gunIdUsing;
        yield return "seconds_today=" + time.timeOnlineInDay.ToString(CultureInfo.InvariantCulture);
        yield return "day=" + time.dayOfRecord;
        yield return "opens=" + opens.numberOfTimeOpenGame.ToString(CultureInfo.InvariantCulture);
        yield return "open_days=" + opens.numberOfDayOpenGame.ToString(CultureInfo.InvariantCulture);
        yield return "ads_removed=" + (AdsDI.IsRemovedAdsForever() ? "true" : "false");
        // The stored settings of the pause popup.
        var prefs = Runtime.Current.Prefs;
        yield return "sound=" + GameConstants.GamePlayerPrefs.GetInt(Game.Audio.SoundPreferences.SoundKey, 1).ToString(CultureInfo.InvariantCulture);
        yield return "music=" + GameConstants.GamePlayerPrefs.GetInt(Game.Audio.SoundPreferences.MusicKey, 1).ToString(CultureInfo.InvariantCulture);
        yield return "sound_volume=" + prefs.GetFloat(Game.Audio.SoundPreferences.SoundVolumeKey, Game.Audio.SoundPreferences.DefaultSoundVolume).ToString("0.##", CultureInfo.InvariantCulture);
        yield return "music_volume=" + prefs.GetFloat(Game.Audio.SoundPreferences.MusicVolumeKey, Game.Audio.SoundPreferences.DefaultMusicVolume).ToString("0.##", CultureInfo.InvariantCulture);
        yield return "language=" + GameConstants.GamePlayerPrefs.GetLocalize();
        yield return "full_screen=" + prefs.GetInt(WindowMode.FullScreenKey, 0).ToString(CultureInfo.InvariantCulture);
    }
}
