// Temporary: the records branch lands the real records; this file goes when it does.
using Engine;
using Korvo.EventDispatcherSystem;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UR;
using Korvo.AdsSystem;

namespace Code.DataSystem.Level
{
    public sealed class LevelDM { public int currentLevel = 1; public List<int> lstCompletedChallenge = new(); public int currentPageChallenge = 1; }
    public static class LevelDI
    {
        public const string filePath = "Level";
        /// <summary>
        /// The lambda supplies the default record, so a player with no stored progress starts at
        /// level 1.
        /// </summary>
        public static LevelDM Load() => SaveUltra.UD!.Load(filePath, () => new LevelDM())!;
        public static int GetCurrentLevel() => Load().currentLevel;
        /// <summary>
        /// Loads the whole record, changes one field and saves it back, so the challenge fields
        /// keep their loaded values. The number is stored without a range check, and the result is
        /// true whenever nothing throws.
        /// </summary>
        public static bool setCurrentLevel(int n) { var d = Load(); d.currentLevel = n; SaveUltra.UD!.Save(filePath, d); return true; }
    }
}

namespace DataSystem.Utility
{
    public enum TransactionResult { Null = -1, Success = 0, NotEnough = 1, Cancel = 2, Error = 3 }
}

namespace DataSystem.Money
{
    using DataSystem.Utility;
    public enum MoneyEventId { OnTransaction = 0 }
    /// <summary>
    /// The result stays Null until PlusCoin or MinusCoin decides the outcome.
    /// </summary>
    public sealed class MoneyTransactionInfo { public TransactionResult result = TransactionResult.Null; public float amount; public Dictionary<string, string>? parameters; }
    public static class MoneyDI
    {
        /// <summary>
        /// Reads 0 both when UR is null and when there is no coin row, so a zero balance does not
        /// prove that a row exists. The two methods that change the balance need UR to be set.
        /// </summary>
        public static float Coin => SaveUltra.UR?.Get("Money", "coin")?.amount ?? 0f;
        public static MoneyTransactionInfo PlusCoin(float amount, string where, string reason)
        {
            var info = new MoneyTransactionInfo { amount = amount, parameters = ParametersWhereReason.Create(where, reason), result = TransactionResult.Success };
            // A zero amount counts as success but leaves before storage is touched, so no row is
            // created and listeners hear nothing.
            if (amount == 0) return info;
            var ur = SaveUltra.UR!;
            var row = ur.Get("Money", "coin");
            // The first credit creates the row and later ones add to it: with no row, 50 inserts
            // 50, then 20 commits 70.
            if (row == null) ur.Insert(new RowUR("Money", "coin", amount, new object(), SyncStatus.NotSync));
            else { row.amount += amount; ur.Commit(row); }
            // Posted after the write, so a listener is told of a change already made.
            EventDispatcher.Instance.PostEvent(MoneyEventId.OnTransaction, info);
            return info;
        }
        public static MoneyTransactionInfo MinusCoin(float amount, string where, string reason)
        {
            var info = new MoneyTransactionInfo { amount = amount, parameters = ParametersWhereReason.Create(where, reason) };
            var row = SaveUltra.UR!.Get("Money", "coin");
            // A missing row counts as too little, even for an amount of 0. Spending the exact
            // balance is allowed: with 30 coins, 30 leaves 0, while 31 returns NotEnough with the
            // row unchanged and no event posted.
            if (row == null || row.amount < amount) { info.result = TransactionResult.NotEnough; return info; }
            row.amount -= amount; SaveUltra.UR!.Commit(row); info.result = TransactionResult.Success;
            EventDispatcher.Instance.PostEvent(MoneyEventId.OnTransaction, info);
            return info;
        }
        /// <summary>
        /// Keep the returned delegate: RemoveOnTransaction takes that one, not the callback passed
        /// in here.
        /// </summary>
        public static Action<object?> RegisterOnTransaction(Action<MoneyTransactionInfo> cb) => EventDispatcher.Instance.RegisterListener<MoneyTransactionInfo>(MoneyEventId.OnTransaction, cb);
        public static void RemoveOnTransaction(Action<object?> l) => EventDispatcher.Instance.RemoveListener(MoneyEventId.OnTransaction, l);
    }
}

namespace DataSystem.Gun
{
    public sealed class GunDM { public List<string> listGunBought = new(); public string gunIdUsing = ""; }
    public static class GunDI
    {
        public const string filePath = "Gun";
        /// <summary>
        /// The default record both owns and equips "gun 1", so the gun in use is an owned one from
        /// the start.
        /// </summary>
        public static GunDM Load() => SaveUltra.UD!.Load(filePath, () => new GunDM { listGunBought = { "gun 1" }, gunIdUsing = "gun 1" })!;
        /// <summary>
        /// False means the gun was already owned and nothing was saved. Unlocking does not equip;
        /// that takes a separate UseGun call.
        /// </summary>
        public static bool UnlockGun(string id) { var d = Load(); if (d.listGunBought.Contains(id)) return false; d.listGunBought.Add(id); SaveUltra.UD!.Save(filePath, d); return true; }
        /// <summary>
        /// Refuses a gun that is not owned, which keeps gunIdUsing within listGunBought.
        /// </summary>
        public static bool UseGun(string id) { var d = Load(); if (!d.listGunBought.Contains(id)) return false; d.gunIdUsing = id; SaveUltra.UD!.Save(filePath, d); return true; }
        public static bool IsUnlocked(string id) => Load().listGunBought.Contains(id);
        /// <summary>
        /// Loads the record once and checks every table row against it; an empty table gives true.
        /// </summary>
        public static bool IsUnlockedAll() { var d = Load(); return GameDataTable.GunTable.Rows!.All(r => d.listGunBought.Contains(r.id)); }
        public static string GetGunIdUsing() => Load().gunIdUsing;
    }
}

namespace UserActionHistory
{
    public static class UserActionLibrary { public const string startNormalLevel = "start normal level"; }
    public static class UserActionHistoryDI { public static void PlusValueToday(string id, float v) { } }
}
