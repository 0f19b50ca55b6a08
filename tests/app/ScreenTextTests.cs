using System.Globalization;
using System.Text.RegularExpressions;
using App;
using Engine;
using Game.Screens;
using Game.Screens.Challenge;
using Game.Screens.Shop;
using Korvo.Demo;
using Korvo.Language;
using Korvo.SaveUltraSystem;
using Tests.Support;
using Xunit;

namespace App.Tests;

/// <summary>
/// Every label a player can see on the program's screens, built by their real builders in a headless run
/// with every popup of the battle shown: each one is bound to a key of the language database and shows that
/// key's text in the current language (after a live switch too), or is marked as showing data, or holds a
/// figure only ("+50", "30%", "X 3"). A word typed into a builder fails, naming the label.
/// </summary>
public sealed class ScreenTextTests : IDisposable
{
    // Figures, signs and the close mark: what a label may show without a key.
    private static readonly Regex Figure = new(@"^[\s\d+\-x×X%.,:/()✓·]*$", RegexOptions.CultureInvariant);

    private readonly TestHost host;
    private readonly LogCapture log;

    public ScreenTextTests()
    {
        Log.ToConsole = false;
        SaveUltra.ResetForTests();
        LanguageManager.ResetForTests();
        host = new TestHost("screen-texts");
        log = Log.Capture();
        var (options, flags) = ShooterFlags.Parse(new[] { "--headless", "--data-dir", host.DataDir, "--ads-result", "failed" });
        SceneSetup.Register(host.Runtime, options, flags);
    }

    public void Dispose()
    {
        DemoServices.ResetForTests();
        log.Dispose();
        if (SaveUltra.IsLoggedIn()) SaveUltra.Logout();
        LanguageManager.ResetForTests();
        host.Dispose();
    }

    public static TheoryData<string> Scenes => new() { Game.Battle.GameScene.SceneName, Korvo.UI.UiGallery.SceneName, DemoScenes.Home, DemoScenes.GamePlay };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_label_of_the_screen_comes_from_a_key_in_both_languages(string scene)
    {
        LanguageManager.ChangeLanguage("en");
        host.Runtime.Scenes.LoadNow(scene);
        host.Step(3);
        if (scene == Game.Battle.GameScene.SceneName) ShowEveryBattleScreen();
        host.Step(3);
        var english = Problems();
        Assert.True(english.Count == 0, "in en:\n" + string.Join("\n", english));
        var shown = Texts().Where(t => t.GetComponent<ElementLanguage>() != null && t.GameObject.ActiveInHierarchy).ToDictionary(t => t, t => t.Value);
        Assert.NotEmpty(shown);

        // A live switch relabels what is on screen at once: no frame needed, popups open included.
        LanguageManager.ChangeLanguage("vi");
        var vietnamese = Problems();
        Assert.True(vietnamese.Count == 0, "in vi:\n" + string.Join("\n", vietnamese));
        int changed = shown.Count(kv => kv.Key.Value != kv.Value);
        Assert.True(changed > shown.Count / 2, $"only {changed} of {shown.Count} keyed labels changed when switching to vi");
    }

    [Fact]
    public void A_key_missing_from_the_database_shows_the_key_and_is_logged_once()
    {
        host.Runtime.Scenes.LoadNow(Korvo.UI.UiGallery.SceneName);
        host.Step();
        var a = new GameObject("A").AddComponent<Text>();
        var b = new GameObject("B").AddComponent<Text>();
        a.Localize("no_such_key");
        b.Localize("no_such_key");
        Assert.Equal("no_such_key", a.Value);
        Assert.Equal("no_such_key", b.Value);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("UI/no_such_key"));
        // Rebinding the label to a real key shows its text; to a missing one, the key rather than the old words.
        a.Localize("close");
        Assert.Equal("Close", a.Value);
        a.Localize("another_missing_key");
        Assert.Equal("another_missing_key", a.Value);
    }

    private void ShowEveryBattleScreen()
    {
        foreach (var win in All<WinUIManager>()) { win.Show(); win.SetMoney(50, 35, 20); }
        foreach (var lose in All<LoseUIManager>()) lose.Show(3);
        foreach (var banner in All<UIEffectKill>()) banner.Show(1);
        foreach (var bazooka in All<WinBazookaUI>()) bazooka.Show();
        foreach (var shop in All<ShopManager>()) shop.Show();
        foreach (var list in All<ChallengeLevelManager>()) list.Show();
        foreach (var lose in All<LoseChallengeUIManager>()) lose.Show();
        foreach (var win in All<WinChallengeUIManager>()) win.Show();
        GameToast.ShowKey("buy_gun_success");
    }

    private List<string> Problems()
    {
        var problems = new List<string>();
        foreach (var text in Texts())
        {
            var element = text.GetComponent<ElementLanguage>();
            if (element != null && element.m_key.Length > 0)
            {
                string? expected = Expected(element);
                if (expected == null) problems.Add($"{PathOf(text)}: key {element.m_group}/{element.m_key} is not in the database");
                // A label that has never been on screen takes its text when it first shows (its element's start).
                else if (text.Value != expected && text.GameObject.ActiveInHierarchy) problems.Add($"{PathOf(text)}: shows '{text.Value}', its key {element.m_key} gives '{expected}'");
            }
            else if (text.GetComponent<DataLabel>() == null && !Figure.IsMatch(text.Value))
                problems.Add($"{PathOf(text)}: '{text.Value}' is typed in, not a key of the language database");
        }
        return problems;
    }

    private static string? Expected(ElementLanguage element)
    {
        var text = LanguageManager.GetText(element.m_group, element.m_key);
        if (string.IsNullOrEmpty(text)) return null;
        if (element.m_paramters != null) text = string.Format(CultureInfo.InvariantCulture, text, element.m_paramters);
        if (element.m_camel) return ElementLanguage.ConvertToCamel(text);
        return element.m_upperCaseFirstChar ? ElementLanguage.UpperCaseFirstChar(text) : text;
    }

    private IEnumerable<Text> Texts() => All<Text>();

    private IEnumerable<T> All<T>() where T : class =>
        new[] { host.Runtime.Scenes.Active, host.Runtime.Scenes.Persistent }
            .SelectMany(s => s.RootObjects.ToList())
            .SelectMany(root => root.GetComponentsInChildren<T>(includeInactive: true));

    private static string PathOf(Text text)
    {
        var names = new List<string>();
        for (var t = text.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
