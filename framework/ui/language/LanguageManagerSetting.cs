using Korvo.DBManagerSystem;

namespace Korvo.Language;

/// <summary>
/// The language database's setting record ("Korvo/Database/LanguageManagerSetting.json"): the working file,
/// the template built by the language tool, the languages offered, and the default language and picture folders. The template
/// password is the store settings' one unless the record names another.
/// </summary>
public sealed class LanguageManagerSetting : IDBSetting<LanguageManagerSetting>
{
    public string defaultLanguage = "en";
    /// <summary>The language codes the game offers (a column each in its language database); none: English alone.</summary>
    public string[] languages = Array.Empty<string>();
    public string spriteUiPath = "Korvo/Language Image/SpriteUI";
    public string textureUiPath = "Korvo/Language Image/TextureUI";
}

/// <summary>The language database, keyed with the password holder's "language" password.</summary>
public sealed class LanguageDB : IDBManagerSingleton<LanguageDB, LanguageManagerSetting>
{
    public override string keyPassword => "language";
}
