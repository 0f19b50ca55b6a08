/*
 * Compares the shipped user-database template with one built on the spot, and checks that the
 * shipped copy gives nothing away without its password. The comparison runs on the text lines
 * Describe returns, so any difference in schema, sequence values, row counts or version shows up
 * as a differing line. xUnit creates a new instance per test, so each gets its own StoreEnv.
 */
using Korvo.DBManagerSystem;
using Korvo.SaveUltraSystem;
using Xunit;

namespace Framework.Tests.Store;

public sealed class UserDatabaseTemplateTests : IDisposable
{
    private readonly StoreEnv env = new(label: "store-template");
    public void Dispose() => env.Dispose();

    /// <summary>Schema and rows of a database, in a stable order (the bytes differ between builds: salts).</summary>
    private static List<string> Describe(string fullPath, string password)
    {
        using var c = new CipherConnection(fullPath, password);
        var lines = new List<string>();
        // The sql column takes part in the comparison, so even a reworded CREATE statement counts
        // as a difference.
        foreach (var r in c.ExecuteTable("SELECT type, name, sql FROM sqlite_master ORDER BY type, name", null).Rows)
            lines.Add($"{r[0]} {r[1]}: {r[2]}");
        foreach (var r in c.ExecuteTable("SELECT name, seq FROM sqlite_sequence ORDER BY name", null).Rows)
            lines.Add($"sequence {r[0]} = {r[1]}");
        lines.Add("UserData rows: " + c.ExecuteScalar("SELECT count(*) FROM UserData", null));
        lines.Add("UserResource rows: " + c.ExecuteScalar("SELECT count(*) FROM UserResource", null));
        lines.Add("user_version: " + c.ExecuteScalar("PRAGMA user_version", null));
        return lines;
    }

    private static string Shipped => Engine.Runtime.Current.Resources.Locate(UserDatabaseTemplate.ResourceName)!;

    [Fact]
    public void The_shipped_template_matches_what_the_tool_builds()
    {
        string fresh = env.Full("fresh.db");
        UserDatabaseTemplate.Build(fresh, StoreEnv.TemplatePassword);
        var expected = Describe(fresh, StoreEnv.TemplatePassword);
        // Checked separately because two templates that both lacked this row would still be equal.
        // SQLite adds it only on a first insert, and login fails without it.
        Assert.Contains("sequence UserResource = 0", expected);
        Assert.Equal(expected, Describe(Shipped, StoreEnv.TemplatePassword));
    }

    [Fact]
    public void The_shipped_template_is_encrypted_with_the_template_password()
    {
        byte[] bytes = File.ReadAllBytes(Shipped);
        Assert.DoesNotContain("SQLite format 3", System.Text.Encoding.ASCII.GetString(bytes));
        Assert.DoesNotContain("UserResource", System.Text.Encoding.ASCII.GetString(bytes));
        // The constructor sits outside Record.Exception, so a wrong password has to surface at the
        // first read, not on opening.
        using var c = new CipherConnection(Shipped, "not the template password");
        Assert.True(DatabaseErrors.IsUnreadable(Record.Exception(() => c.ExecuteScalar("PRAGMA user_version", null))));
    }
}
