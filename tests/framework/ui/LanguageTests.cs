/*
 * Drives LanguageManager through lookups, language changes and failed installs, and reads the
 * results from labels, pictures and the captured log. Label and Picture build a game object with
 * authored content and a binding; a stepped frame lets the binding apply, and ChangeLanguage then
 * refreshes it. The manager's state is static, so it is reset around each test and again wherever
 * a test swaps in another content folder.
 */
using Tests.Support;
using Engine;
using Korvo.Language;
using Korvo.SaveUltraSystem;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>The language module over the shipped, encrypted language database in a temporary data folder.</summary>
public sealed class LanguageTests : IDisposable
{
    private readonly UiEnv env;

    /// <summary>
    /// The resets come before the new environment so that it starts with nobody logged in and no
    /// language database installed by an earlier test.
    /// </summary>
    public LanguageTests()
    {
        SaveUltra.ResetForTests();
        LanguageManager.ResetForTests();
        env = new UiEnv();
    }

    public void Dispose()
    {
        LanguageManager.ResetForTests();
        env.Dispose();
    }

    /// <summary>
    /// The binding gets its key and parameters before it is attached, so it is complete when the
    /// component is added. The authored value lets a test tell an untouched label from a translated
    /// one.
    /// </summary>
    private static Text Label(string authored, string key, Action<ElementLanguage>? configure = null)
    {
        var go = new GameObject("label " + key);
        var text = go.AddComponent<Text>();
        text.Value = authored;
        var e = new ElementLanguage { m_key = key };
        configure?.Invoke(e);
        go.AddComponent(e);
        return text;
    }

    [Fact]
    public void A_first_lookup_installs_in_english_and_a_change_to_vietnamese_refreshes_every_label()
    {
        // Nothing has called install yet: the lookup itself installs, and returns the text in the
        // same call.
        Assert.Equal("Play", LanguageManager.GetTextUI("play"));
        Assert.True(LanguageManager.Installed);
        Assert.Equal("en", LanguageManager.CurrentLanguage);
        var play = Label("authored", "play");
        var coins = Label("authored", "toast_coins", e => e.m_paramters = new object?[] { 25 });
        // A KeyChild parameter is looked up as a key of its own, so "ok" appears as "OK" inside
        // the sentence, while the plain 3 is formatted as it is.
        var named = Label("authored", "popup_win_message", e => e.m_paramters = new object?[] { 3, new KeyChild("ok") });
        env.Step();
        Assert.Equal(("Play", "+25 coins", "You cleared level 3 with OK shots left."), (play.Value, coins.Value, named.Value));

        string? posted = null;
        LanguageManager.RegisterPersistentOnLanguageChanged((string code) => posted = code);
        LanguageManager.ChangeLanguage("vi");
        Assert.Equal("vi", posted);
        // No frame is stepped after the change: the labels are already refreshed when
        // ChangeLanguage returns, and the same parameters are put into the new text.
        Assert.Equal(("Chơi", "+25 xu", "Bạn đã vượt màn 3, còn lại OK phát bắn."), (play.Value, coins.Value, named.Value));
    }

    private static Image Picture(ImageLanguage binding)
    {
        var go = new GameObject("picture " + binding.m_key);
        var image = go.AddComponent<Image>();
        image.Texture = new Texture2D(1, 1, "authored");
        go.AddComponent(binding);
        return image;
    }

    private static Color32 Middle(Image image) => image.Texture!.GetPixel(image.Texture.Width / 2, image.Texture.Height / 2);

    [Fact]
    public void Picture_bindings_show_the_languages_own_picture_and_swap_it_with_the_language()
    {
        var sprite = Picture(new ImageLanguage { m_key = "flag" });
        var texture = Picture(new RawImageLanguage { m_key = "flag" });
        env.Step();
        // The shipped flags: a red cross in the middle for English, a yellow star for Vietnamese.
        var red = new Color32(200, 16, 46, 255);
        var yellow = new Color32(255, 255, 0, 255);
        Assert.Equal((red, red), (Middle(sprite), Middle(texture)));
        // The sprite binding shows the very texture the lookup returns, while the raw image
        // binding holds a different texture object with the same picture.
        Assert.Same(sprite.Texture, LanguageManager.GetSpriteUI("flag"));
        Assert.NotSame(sprite.Texture, texture.Texture);
        LanguageManager.ChangeLanguage("vi");
        Assert.Equal((yellow, yellow), (Middle(sprite), Middle(texture)));
        Assert.Equal("Korvo/Language Image/SpriteUI/vi/flag", sprite.Texture!.Name);
        // A key the picture table lacks: absent without a log, and the image shows nothing.
        var missing = Picture(new ImageLanguage { m_key = "no_such_picture" });
        env.Step();
        Assert.Null(missing.Texture);
        Assert.Empty(env.LogCap.At(LogLevel.Error));
    }

    [Fact]
    public void A_code_the_database_lacks_is_refused_naming_the_known_ones_and_the_texts_stay()
    {
        var play = Label("authored", "play");
        env.Step();
        // An unknown code changes nothing and does not throw; the refusal shows only in the log.
        LanguageManager.ChangeLanguage("fr");
        Assert.Equal("en", LanguageManager.CurrentLanguage);
        Assert.Equal("Play", play.Value);
        Assert.Equal("Play", LanguageManager.GetTextUI("play"));
        Assert.True(env.LogCap.Contains("Cannot change language to 'fr': the language database has en, vi"));
        // CheckedCode returns the code only if it is a known one and otherwise falls back, here to
        // "en". The second argument says where the code came from.
        Assert.Equal("en", LanguageManager.CheckedCode("\"; DROP TABLE ui; --", "--language"));
        Assert.Equal("vi", LanguageManager.CheckedCode("vi", "--language"));
    }

    [Fact]
    public void A_missing_key_or_a_text_that_does_not_fit_its_parameters_leaves_the_label_and_the_others_refresh()
    {
        var missing = Label("authored", "no_such_key", e => e.m_paramters = new object?[] { 1 });
        // The text takes two parameters and gets one, so formatting fails and the label keeps its
        // authored value.
        var badFormat = Label("authored", "popup_win_message", e => e.m_paramters = new object?[] { 1 });
        var fine = Label("authored", "play");
        env.Step();
        LanguageManager.ChangeLanguage("vi");
        Assert.Equal(("authored", "authored", "Chơi"), (missing.Value, badFormat.Value, fine.Value));
        Assert.Contains(env.LogCap.At(LogLevel.Error), e => e.Text.StartsWith("Language text UI/popup_win_message does not fit its 1 parameter(s)"));
        // A direct lookup with parameters answers a missing key with the key itself, unlike the
        // label above, which keeps its own text.
        Assert.Equal("no_such_key", LanguageManager.GetTextUI("no_such_key", 1));
    }

    /// <summary>
    /// Runs of spaces keep their length and the letter after them is still raised: the double space
    /// in "hello  big world" stays double. Empty input gives empty output.
    /// </summary>
    [Theory]
    [InlineData("hello  big world", "Hello  Big World")]
    [InlineData("new  game", "New  Game")]
    [InlineData("", "")]
    [InlineData("a", "A")]
    [InlineData("trò chơi mới", "Trò Chơi Mới")]
    public void Camel_case_upper_cases_after_single_spaces(string input, string expected) =>
        Assert.Equal(expected, ElementLanguage.ConvertToCamel(input));

    [Fact]
    public void Lookups_while_installing_asynchronously_are_absent_and_logged_once_then_served()
    {
        // The install must still be running after the one step below. The two lookups then give
        // null and the label stays authored, with a single log line for them all.
        var token = LanguageManager.InstallAsync();
        var label = Label("authored", "loading");
        env.Step();
        Assert.Null(LanguageManager.GetTextUI("play"));
        Assert.Null(LanguageManager.GetTextUI("ok"));
        Assert.Equal("authored", label.Value);
        Assert.Single(env.LogCap.Texts, t => t.StartsWith("Language lookup while the language database is still installing"));
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Steps frames until the install is done, sleeping so that background work gets time. The
        // 20 second limit makes a stuck install fail at the next assertion instead of hanging.
        while (!LanguageManager.Installed && sw.ElapsedMilliseconds < 20000) { env.Step(); Thread.Sleep(2); }
        Assert.True(token.IsFinished);
        Assert.Equal("Loading...", label.Value);
        // Installing again once installed only logs that it has been done.
        LanguageManager.InstallAsync();
        Assert.True(env.LogCap.Contains("LanguageManager Đã install rồi"));
    }

    [Fact]
    public void An_unopenable_database_leaves_authored_texts_and_is_logged_once()
    {
        // The working file is rebuilt from the template on the first install of a run, so break the template.
        var temp = new TempDataFolder("lang-content");
        var content = temp.Path;
        try
        {
            string real = Path.Combine(AppContext.BaseDirectory, "content");
            // The temporary folder replaces the whole content folder, so the two settings are
            // copied and only the language database is bad.
            foreach (var rel in new[] { "Korvo/SaveUltra/StoreSettings.json", "Korvo/Database/LanguageManagerSetting.json" })
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, rel))!);
                File.Copy(Path.Combine(real, rel), Path.Combine(content, rel));
            }
            File.WriteAllBytes(Path.Combine(content, "Korvo/Database/Language.db"), new byte[4096]);
            LanguageManager.ResetForTests();
            // Declared inside the try block, so this environment is disposed before the finally
            // block removes its content folder.
            using var broken = new UiEnv(content);
            var label = Label("authored", "play");
            broken.Step();
            Assert.Null(LanguageManager.GetTextUI("play"));
            Assert.Equal("authored", label.Value);
            // The label and the direct lookup both needed the database, yet the failure is logged
            // once.
            Assert.Single(broken.LogCap.Texts, t => t.StartsWith("Language database unavailable: "));
        }
        finally { temp.Dispose(); }
    }
    [Fact]
    public void The_languages_offered_are_the_games_setting_and_a_code_off_it_falls_back_to_the_first()
    {
        var temp = new TempDataFolder("lang-offered");
        try
        {
            string real = Path.Combine(AppContext.BaseDirectory, "content");
            Directory.CreateDirectory(Path.Combine(temp.Path, "Korvo/Database"));
            var setting = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(real, "Korvo/Database/LanguageManagerSetting.json")))!.AsObject();
            // "Not A Code" is dropped from the offered list, leaving fr and en. With fr first,
            // "vi", which this setting does not offer, falls back to "fr".
            setting["languages"] = new System.Text.Json.Nodes.JsonArray("fr", "en", "Not A Code");
            setting["defaultLanguage"] = "fr";
            File.WriteAllText(Path.Combine(temp.Path, "Korvo/Database/LanguageManagerSetting.json"), setting.ToJsonString());
            LanguageManager.ResetForTests();
            using var other = new UiEnv(temp.Path);
            Assert.Equal(new[] { "fr", "en" }, LanguageTables.Languages);
            Assert.Equal("fr", LanguageManager.CheckedCode("vi", "a test"));
            Assert.True(other.LogCap.Contains("Language 'vi' from a test is not one of fr, en; using 'fr'"));
        }
        finally
        {
            // The offered languages are static, so they are reset here to keep fr and en from
            // reaching the next test.
            LanguageManager.ResetForTests();
            temp.Dispose();
        }
    }
}
