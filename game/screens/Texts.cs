using System.Globalization;
using Engine;
using Korvo.Language;

namespace Game.Screens;

/// <summary>
/// The screens' texts from the language database's "ui" table. A label bound to a key follows every
/// language change; a key the database lacks keeps the label's authored English text (the lookup logs it).
/// </summary>
public static class Texts
{
    /// <summary>Binds a label to a key: it shows the key's text now and after every language change.</summary>
    public static Text Bind(Text label, string key)
    {
        label.GameObject.AddComponent(new ElementLanguage { m_key = key });
        return label;
    }

    /// <summary>Binds the caption of a <see cref="ScreenKit.Button"/>.</summary>
    public static Button Bind(Button button, string key)
    {
        var label = button.Transform.Find("Label")?.GameObject.GetComponent<Text>();
        if (label != null) Bind(label, key);
        return button;
    }

    /// <summary>The key's text in the current language, or <paramref name="fallback"/>.</summary>
    public static string Of(string key, string fallback)
    {
        var text = LanguageManager.GetTextUI(key);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    /// <summary>The key's text with its {0} placeholders filled; the fallback when the text does not fit them.</summary>
    public static string Format(string key, string fallback, params object?[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, Of(key, fallback), args); }
        catch (FormatException) { return string.Format(CultureInfo.InvariantCulture, fallback, args); }
    }
}
