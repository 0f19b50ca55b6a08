using Engine;
using GameDataTable;
using Game.Records;

namespace DataSystem.Gun;

/// <summary>Access to the guns owned: every call loads the document and saves what it changes. Payment is the caller's.</summary>
public static class GunDI
{
    public static string filePath = "Gun";

    /// <summary>The gun every player starts with, owns for good and falls back to.</summary>
    public const string StartingGun = "gun 1";

    public static GunDM CreateDefault() => new() { listGunBought = new List<string> { StartingGun }, gunIdUsing = StartingGun };

    /// <summary>
    /// The stored document. One with no list, or whose gun in use is not owned (a foreign or hand-edited
    /// document), would leave the player with nothing to fire: it is mended to own and use the starting gun,
    /// logged, and saved.
    /// </summary>
    public static GunDM Load()
    {
        var dm = RecordDocument.Load(filePath, CreateDefault);
        bool mended = false;
        if (dm.listGunBought == null)
        {
            dm.listGunBought = new List<string>();
            mended = true;
        }
        if (dm.gunIdUsing == null || !dm.listGunBought.Contains(dm.gunIdUsing))
        {
            Log.Warning($"Record '{filePath}': the gun in use '{dm.gunIdUsing}' is not owned; using '{StartingGun}'");
            if (!dm.listGunBought.Contains(StartingGun)) dm.listGunBought.Add(StartingGun);
            dm.gunIdUsing = StartingGun;
            mended = true;
        }
        if (mended) RecordDocument.Save(filePath, dm);
        return dm;
    }

    public static void Save(GunDM dataModel) => RecordDocument.Save(filePath, dataModel);

    public static bool UnlockGun(string gunId)
    {
        var dm = Load();
        if (dm.listGunBought.Contains(gunId))
        {
            Log.Error("Súng này đã mua rồi mà!");
            return false;
        }
        if (!RecordDocument.CanChange(filePath)) return false;
        dm.listGunBought.Add(gunId);
        Save(dm);
        return true;
    }

    public static bool UseGun(string gunId)
    {
        var dm = Load();
        if (!dm.listGunBought.Contains(gunId))
        {
            Log.Error("Súng chưa mua mà đòi dùng");
            return false;
        }
        if (!RecordDocument.CanChange(filePath)) return false;
        dm.gunIdUsing = gunId;
        Save(dm);
        return true;
    }

    public static bool IsUnlocked(string gunId) => Load().listGunBought.Contains(gunId);

    /// <summary>Every row of the gun table is owned (owned ids outside the table do not matter).</summary>
    public static bool IsUnlockedAll()
    {
        var rows = GunTable.Rows;
        if (rows == null) return false;
        var owned = Load().listGunBought;
        foreach (var row in rows)
            if (!owned.Contains(row.id)) return false;
        return true;
    }

    public static string GetGunIdUsing() => Load().gunIdUsing;
}
