/*
 * Runs the dbtemplate tool as a child process on two temporary content folders and checks what it
 * leaves there. Run starts the tool and hands back its exit code, and Settings parses the JSON the
 * tool wrote. The single test compares the two sets of secrets, opens one template with the right
 * and then the wrong password, and runs the tool again where settings already exist.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvo.DBManagerSystem;
using Tests.Support;
using Xunit;

namespace Tools.Tests;

/// <summary>dbtemplate --new-settings: a new game's own store secrets and the template keyed with them, never replaced.</summary>
public class NewGameSettingsTests
{
    /// <summary>
    /// These are the JSON keys that FreshSettings.Json writes; a secret added there is checked here
    /// only once its key is listed.
    /// </summary>
    private static readonly string[] Fields =
        { "aesDefaultIV", "passwordHolderKey", "playerPrefsKey", "userTemplatePassword", "dbSettingTemplatePassword", "dbSettingDevModePassword", "quickLoginPassword" };

    [Fact]
    public void Fresh_settings_are_random_the_template_opens_with_them_only_and_existing_settings_are_never_replaced()
    {
        using var a = new TempDataFolder("dbtemplate-a");
        using var b = new TempDataFolder("dbtemplate-b");
        Assert.Equal(0, Run(a.Path));
        Assert.Equal(0, Run(b.Path));
        var first = Settings(a.Path);
        var second = Settings(b.Path);
        Assert.Equal(16, first["aesDefaultIV"]!.GetValue<string>().Length);
        foreach (var f in Fields)
        {
            Assert.True(first[f]!.GetValue<string>().Length >= 16, f);
            Assert.NotEqual(first[f]!.GetValue<string>(), second[f]!.GetValue<string>());
        }

        string template = Path.Combine(a.Path, "Korvo/SaveUltra/UserData.db");
        using (var db = new CipherConnection(template, first["userTemplatePassword"]!.GetValue<string>()))
            Assert.True(Convert.ToInt64(db.ExecuteScalar("SELECT count(*) FROM sqlite_master", null)) > 0);
        // The query sits in the lambda beside the opening, so the wrong password may fail at
        // either step.
        Assert.ThrowsAny<Exception>(() =>
        {
            using var other = new CipherConnection(template, second["userTemplatePassword"]!.GetValue<string>());
            other.ExecuteScalar("SELECT count(*) FROM sqlite_master", null);
        });

        string before = File.ReadAllText(Path.Combine(a.Path, "Korvo/SaveUltra/StoreSettings.json"));
        Assert.Equal(1, Run(a.Path));
        Assert.Equal(before, File.ReadAllText(Path.Combine(a.Path, "Korvo/SaveUltra/StoreSettings.json")));
    }

    private static JsonObject Settings(string content) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(content, "Korvo/SaveUltra/StoreSettings.json")))!.AsObject();

    private static int Run(string content)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = AppContext.BaseDirectory };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "dbtemplate.dll"), "--content", content, "--new-settings" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read here, because
        // a full, unread pipe would block the child.
        _ = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEnd();
        // The -1 equals neither exit code the test expects, so a timeout fails the assertion.
        if (!process.WaitForExit(60_000)) { process.Kill(true); return -1; }
        return process.ExitCode;
    }
}
