namespace Korvo.Language;

/// <summary>A picture link of the current language and the picture once a load was tried.</summary>
public sealed class LanguageImageData
{
    public object? image;
    public bool loaded;
    public string linkImage = "";
}
