using Engine;
using Game.Records;

namespace Code.DataSystem.Level;

/// <summary>Access to the level progress: every call loads the document and saves what it changes.</summary>
public static class LevelDI
{
    public static string filePath = "Level";

    /// <summary>Three challenge levels to a page; the fourth page takes every further level.</summary>
    public const int LevelsPerPage = 3;
    public const int LastPage = 4;

    public static LevelDM CreateDefault() => new() { currentLevel = 1, currentPageChallenge = 1, lstCompletedChallenge = new List<int>() };

    public static LevelDM Load()
    {
        var dm = RecordDocument.Load(filePath, CreateDefault);
        if (dm.lstCompletedChallenge == null)
        {
            Log.Warning($"Record '{filePath}': lstCompletedChallenge was null; read as an empty list");
            dm.lstCompletedChallenge = new List<int>();
            RecordDocument.Save(filePath, dm);
        }
        return dm;
    }

    public static void Save(LevelDM dataModel) => RecordDocument.Save(filePath, dataModel);

    public static int GetCurrentLevel() => Load().currentLevel;

    /// <summary>Stores any number, 0 included (the callers own the range); true, as the callers expect.</summary>
    public static bool setCurrentLevel(int CurrenLevel)
    {
        var dm = Load();
        dm.currentLevel = CurrenLevel;
        Save(dm);
        return true;
    }

    /// <summary>A fresh copy: changing it changes nothing stored.</summary>
    public static List<int> GetCurrentChallengeLevel() => new(Load().lstCompletedChallenge);

    public static bool isComplete(int CurrenLevel) => Load().lstCompletedChallenge.Contains(CurrenLevel);

    /// <summary>
    /// The stored page; a page outside 1 to 4 (a hand-edited or foreign document) is read from the completed
    /// count instead, so the list never opens on a page it cannot show.
    /// </summary>
    public static int getCurrentPageLevel()
    {
        var dm = Load();
        return dm.currentPageChallenge is >= 1 and <= LastPage ? dm.currentPageChallenge : PageForCount(dm.lstCompletedChallenge.Count);
    }

    public static bool updateCompletedChallenge(int CurrenLevel)
    {
        var dm = Load();
        if (dm.lstCompletedChallenge.Contains(CurrenLevel))
        {
            Log.Error("Item nay xong roi");
            return false;
        }
        if (!RecordDocument.CanChange(filePath)) return false;
        dm.lstCompletedChallenge.Add(CurrenLevel);
        dm.lstCompletedChallenge.Sort();
        dm.currentPageChallenge = PageForCount(dm.lstCompletedChallenge.Count);
        Save(dm);
        return true;
    }

    /// <summary>0-2 completed: page 1, 3-5: 2, 6-8: 3, 9 or more: 4.</summary>
    public static int PageForCount(int completed) => Math.Clamp(completed / LevelsPerPage + 1, 1, LastPage);
}
