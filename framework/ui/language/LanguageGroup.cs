namespace Korvo.Language;

/// <summary>Groups of texts, one table each (see <see cref="LanguageTables"/>).</summary>
public enum LanguageGroup
{
    UI = 0,
    Name = 1,
    Description = 2,
    Conversation = 3,
    Language = 4,
}

/// <summary>Groups of picture links, one table each.</summary>
public enum LanguageGroupImage
{
    SpriteUI = 0,
    TextureUI = 1,
}

/// <summary>What the language module posts on the event bus.</summary>
public enum LanguageManagerEvent
{
    /// <summary>Payload: the new language code.</summary>
    OnLanguageChanged = 0,
}
