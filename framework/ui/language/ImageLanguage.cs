/*
 * Keeps an image's texture in step with the current language. Start registers UpdateImage for
 * language changes and, if m_updateOnCreate is set, runs it once; UpdateImage looks up m_key and
 * writes the result to the image, and OnDestroy removes the listener. RawImageLanguage reuses this
 * flow and overrides the lookup and the log line.
 */
using Engine;

namespace Korvo.Language;

/// <summary>Binds an image to a picture key of the current language ("sprite_ui") and refreshes it on every language change.</summary>
public class ImageLanguage : Component
{
    public string m_key = "";
    public bool m_updateOnCreate = true;
    public Image? m_image;
    protected Action? m_action;

    public Image? ImageAttached => m_image ??= GetComponent<Image>();
    public Texture2D? sprite => ImageAttached?.Texture;

    public void SetKey(string key) { m_key = key ?? ""; UpdateImage(); }

    public void UpdateImage()
    {
        if (IsDestroyed)
        {
            Log.Info(DestroyedLine);
            LanguageManager.RemoveOnLanguageChanged(m_action);
            return;
        }
        if (string.IsNullOrEmpty(m_key))
        {
            Log.Info("Chưa nhập key cho image này: " + Name);
            return;
        }
        var image = ImageAttached;
        // A null result is assigned too: a key the language lacks, or a picture that failed to
        // load, clears the texture, whereas an empty key returns earlier and leaves it alone.
        if (image != null) image.Texture = Lookup(m_key);
    }

    protected virtual string DestroyedLine => "<color=red>Image Language này đã bị destroy ---> Remove Action</color>";
    protected virtual Texture2D? Lookup(string key) => LanguageManager.GetSpriteUI(key);

    protected override void Start()
    {
        // The returned delegate is kept because removal takes it; before Start it is null and
        // removal does nothing.
        m_action = LanguageManager.RegisterOnLanguageChanged(UpdateImage);
        if (m_updateOnCreate) UpdateImage();
    }

    protected override void OnDestroy() => LanguageManager.RemoveOnLanguageChanged(m_action);
}

/// <summary>The same over the texture pictures ("texture_ui").</summary>
public class RawImageLanguage : ImageLanguage
{
    public Texture2D? Texture => ImageAttached?.Texture;
    protected override string DestroyedLine => "<color=red>RawImage Language này đã bị destroy ---> Remove Action</color>";
    protected override Texture2D? Lookup(string key) => LanguageManager.GetTextureUI(key);
}
