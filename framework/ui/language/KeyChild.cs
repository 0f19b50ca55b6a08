namespace Korvo.Language;

/// <summary>A localized word used as a parameter of another text: its text form is its own text in the current language.</summary>
public sealed class KeyChild
{
    public string key;
    public LanguageGroup group;

    public KeyChild(string key, LanguageGroup group = LanguageGroup.UI)
    {
        this.key = key;
        this.group = group;
    }

    public override string ToString() => LanguageManager.GetText(group, key) ?? key;
}
