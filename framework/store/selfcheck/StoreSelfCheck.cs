using System.Text;
using Engine;
using Korvo.SaveUltraSystem.UR;

namespace Korvo.SaveUltraSystem;

/// <summary>What <see cref="StoreSelfCheck.Run"/> found: a verdict and one line per step.</summary>
public sealed class StoreSelfCheckResult
{
    public bool Ok { get; internal set; }
    public List<string> Lines { get; } = new();
    public string Summary => (Ok ? "store self-check: ok" : "store self-check: FAILED") + Environment.NewLine + string.Join(Environment.NewLine, Lines);
    public override string ToString() => Summary;
}

/// <summary>
/// An end-to-end check of the player data store for headless runs: logs the guest in as the boot does
/// (forced, with the password holder's password), saves a document and a resource row, logs out and in
/// again to read both back from the file, and checks that the file on disk is encrypted (no SQLite header,
/// the saved text absent from its bytes). Main thread of a running engine; uses the synchronous login so it
/// needs no frame pumping. Leaves the guest logged in if it was logged in before, else logged out. The probe
/// document and row are rewritten on every run, so repeated checks add nothing to the player's data.
/// </summary>
public static class StoreSelfCheck
{
    public const string ProbePath = "StoreSelfCheck";
    public const string ProbePackage = "StoreSelfCheck";
    public const string ProbeResource = "probe";
    private const string GuestId = "guest";

    public sealed class ProbeDM
    {
        public string text = "";
        public int run;
    }

    public static StoreSelfCheckResult Run()
    {
        var result = new StoreSelfCheckResult();
        try
        {
            result.Ok = Check(result.Lines);
        }
        catch (Exception e)
        {
            result.Lines.Add($"error: {e.GetType().Name}: {e.Message}");
            result.Ok = false;
        }
        Log.Info(result.Summary);
        return result;
    }

    private static bool Check(List<string> lines)
    {
        if (!Runtime.HasCurrent) { lines.Add("no engine runtime"); return false; }
        bool wasLoggedIn = SaveUltra.IsLoggedIn();
        if (wasLoggedIn && SaveUltra.GetCurrentUserID() != GuestId)
        {
            lines.Add($"another user is logged in: {SaveUltra.GetCurrentUserID()}");
            return false;
        }
        if (!LoginGuest(lines)) return false;

        string marker = "self-check probe " + Guid.NewGuid().ToString("N");
        int run = (SaveUltra.UD!.Load<ProbeDM>(ProbePath, null)?.run ?? 0) + 1;
        SaveUltra.UD!.Save(ProbePath, new ProbeDM { text = marker, run = run });
        long rowId = SaveProbeRow(marker, run);
        bool flushed = SaveUltra.UD!.WriteAllChangedToDisk() & SaveUltra.UR!.WriteAllChangedToDisk();
        lines.Add($"saved: document '{ProbePath}' and resource row {rowId} (run {run}), flushed: {(flushed ? "yes" : "NO")}");
        if (!flushed) return false;

        // Read back through a new login: the values must come from the file, not from memory.
        SaveUltra.Logout();
        if (!LoginGuest(lines)) return false;
        var doc = SaveUltra.UD!.Load<ProbeDM>(ProbePath, null);
        var row = SaveUltra.UR!.Get(rowId);
        bool docOk = doc != null && doc.text == marker && doc.run == run;
        bool rowOk = row != null && row.amount == run && row.GetData<ProbeDM>()?.text == marker;
        lines.Add($"reloaded: document {(docOk ? "ok" : "MISSING or different")}, resource row {(rowOk ? "ok" : "MISSING or different")}");

        string file = Path.Combine(Engine.Application.PersistentDataPath, SaveUltra.GetFilePathWithUserID(GuestId));
        byte[] bytes = File.ReadAllBytes(file);
        bool header = Encoding.ASCII.GetString(bytes, 0, Math.Min(16, bytes.Length)).StartsWith("SQLite format 3");
        bool plainText = Contains(bytes, Encoding.UTF8.GetBytes(marker)) || Contains(bytes, Encoding.UTF8.GetBytes(ProbePath));
        bool encrypted = !header && !plainText && bytes.Length > 0;
        lines.Add($"file: {file} ({bytes.Length} bytes): {(encrypted ? "encrypted (no SQLite header, saved text not found)" : header ? "PLAIN SQLite header" : "SAVED TEXT VISIBLE")}");

        if (!wasLoggedIn) SaveUltra.Logout();
        return docOk && rowOk && encrypted;
    }

    private static bool LoginGuest(List<string> lines)
    {
        if (SaveUltra.IsLoggedIn()) return true;
        bool ok = SaveUltra.Login(GuestId, SaveUltra.PassHolder.GetPassword("UserData: " + GuestId), true);
        lines.Add(ok ? $"login: guest ({SaveUltra.GetFilePathWithUserID(GuestId)})" : "login: FAILED (see the log)");
        return ok;
    }

    private static long SaveProbeRow(string marker, int run)
    {
        var ur = SaveUltra.UR!;
        var row = ur.Get(ProbePackage, ProbeResource);
        if (row == null)
        {
            ur.Insert(new RowUR(ProbePackage, ProbeResource, run, new ProbeDM { text = marker, run = run }, SyncStatus.NotSync));
            return ur.MaxID;
        }
        row.amount = run;
        row.SetData(new ProbeDM { text = marker, run = run });
        ur.Commit(row);
        return row.ID;
    }

    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
