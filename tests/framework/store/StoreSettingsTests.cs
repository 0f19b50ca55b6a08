/*
 * Checks how strictly StoreSettings reads its JSON: unknown, ill-typed and missing fields end in a
 * ContentException with one error per field. With builds the JSON from the seven known fields, and
 * each test leaves some out or adds one to make a single kind of mistake. One test reads the
 * shipped file instead.
 */
using Engine;
using Korvo.SaveUltraSystem;
using Xunit;

namespace Framework.Tests.Store;

public class StoreSettingsTests
{
    private const string Origin = "Korvo/SaveUltra/StoreSettings";
    private static readonly string[] Fields =
        ["aesDefaultIV", "passwordHolderKey", "playerPrefsKey", "userTemplatePassword", "dbSettingTemplatePassword", "dbSettingDevModePassword", "quickLoginPassword"];

    /// <summary>
    /// Gives each kept field the text value-of- plus its name and appends extra last; an empty
    /// extra is filtered out so that no stray comma remains. A test that supplies its own version
    /// of a field must leave the standard one out, or the key would appear twice.
    /// </summary>
    private static string With(string extra, params string[] leaveOut) =>
        "{ " + string.Join(", ", Fields.Where(f => !leaveOut.Contains(f)).Select(f => $"\"{f}\": \"value-of-{f}\"").Append(extra).Where(s => s.Length > 0)) + " }";

    [Fact]
    public void The_shipped_settings_read_strictly()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", Origin + ".json");
        var s = StoreSettings.LoadFile(path);
        Assert.All(new[] { s.aesDefaultIV, s.passwordHolderKey, s.playerPrefsKey, s.userTemplatePassword, s.quickLoginPassword }, v => Assert.NotEmpty(v));
    }

    [Theory]
    [InlineData("\"aesDefaultIv\": \"x\"", "aesDefaultIv")]
    [InlineData("\"extraKey\": 3", "extraKey")]
    public void A_field_the_settings_do_not_have_is_refused_naming_it(string extra, string field)
    {
        var e = Assert.Throws<ContentException>(() => StoreSettings.Parse(With(extra), Origin));
        Assert.StartsWith($"Store settings '{Origin}' field '{field}'", Assert.Single(e.Errors));
    }

    [Fact]
    public void A_number_where_a_text_belongs_is_refused_naming_the_field()
    {
        var e = Assert.Throws<ContentException>(() => StoreSettings.Parse(With("\"playerPrefsKey\": 7", "playerPrefsKey"), Origin));
        Assert.StartsWith($"Store settings '{Origin}' field 'playerPrefsKey'", Assert.Single(e.Errors));
    }

    [Fact]
    public void Every_unknown_field_and_ill_typed_value_is_reported_at_once()
    {
        var e = Assert.Throws<ContentException>(() => StoreSettings.Parse(With("\"extraKey\": 3, \"other\": \"x\""), Origin));
        // Splitting at the quotes puts the origin at index 1 and the field name at index 3, as in
        // "Store settings '…' field 'extraKey'".
        Assert.Equal(new[] { "extraKey", "other" }, e.Errors.Select(l => l.Split('\'')[3]));
    }

    [Fact]
    public void Every_missing_field_is_reported_at_once_and_no_value_reaches_the_message()
    {
        // One field is present but empty and the other is absent; both must count as missing. The
        // remaining five still hold value-of- texts, which is what gives the check on the message
        // something to find.
        var e = Assert.Throws<ContentException>(() => StoreSettings.Parse(With("\"playerPrefsKey\": \"\"", "playerPrefsKey", "quickLoginPassword"), Origin));
        Assert.Equal(new[] { "playerPrefsKey", "quickLoginPassword" }, e.Errors.Select(l => l.Split('\'')[3]));
        Assert.DoesNotContain("value-of-", e.Message);
    }
}
