using Engine;

namespace Korvo.Language;

/// <summary>
/// Binds a label to a text of the language database in one call, the way every screen builder names its words:
/// <c>label.Localize("shop_title")</c>, or with format parameters <c>label.Localize("hud_level", 3)</c>. Calling it
/// again on the same label rebinds its one element (a new key or new parameters), so code that changes a label
/// later goes through the database too. The label shows its text at once, not only from the element's start, and
/// a key the database lacks shows the key itself (logged once), never an empty label.
/// </summary>
public static class TextLocalization
{
    public static ElementLanguage Localize(this Text label, string key, params object?[]? parameters) =>
        label.Localize(LanguageGroup.UI, key, parameters);

    public static ElementLanguage Localize(this Text label, LanguageGroup group, string key, params object?[]? parameters)
    {
        var element = label.GetComponent<ElementLanguage>() ?? label.GameObject.AddComponent(new ElementLanguage { m_textLabel = label });
        element.AutoUpdateTextAfterChangeProperties = false;
        element.SetGroup(group);
        element.SetKey(key, parameters is { Length: > 0 } ? parameters : null);
        element.AutoUpdateTextAfterChangeProperties = true;
        // A rebound label must not keep its old words when the new key is missing: it then shows the key.
        if (!LanguageManager.IsInstalling) label.Value = "";
        element.UpdateText();
        return element;
    }
}
