using Game.Records;

namespace DataSystem.OpenGame;

/// <summary>Launches and days on which the game was opened, stored under "Open Game".</summary>
public sealed class OpenGameDM
{
    public int numberOfTimeOpenGame;
    public int numberOfDayOpenGame;
}

public static class OpenGameDI
{
    public static string filePath = "Open Game";

    public static OpenGameDM CreateDefaultData() => new();

    public static OpenGameDM Load() => RecordDocument.Load(filePath, CreateDefaultData);

    public static void Save(OpenGameDM dataModel) => RecordDocument.Save(filePath, dataModel);

    /// <summary>Once per launch (the records' start).</summary>
    public static void IncreaseNumberOfTimeOpenGame()
    {
        var dm = Load();
        dm.numberOfTimeOpenGame++;
        Save(dm);
    }

    /// <summary>Once per new local day (the time-online manager's new-day action).</summary>
    public static void IncreaseNumberOfDayOpenGame()
    {
        var dm = Load();
        dm.numberOfDayOpenGame++;
        Save(dm);
    }
}
