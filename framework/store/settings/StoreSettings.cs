using Engine;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// The store's key and password texts, read from the record "Korvo/SaveUltra/StoreSettings" in the
/// resource folder. They live in a record rather than in code so that a build can change them without
/// a code change; existing installations keep opening their files only while the same values ship.
/// The values are secrets: nothing here (or anywhere in the store) writes them to the log.
/// </summary>
public sealed class StoreSettings
{
    public const string ResourceName = "Korvo/SaveUltra/StoreSettings";

    private static readonly object gate = new();
    private static StoreSettings? current;

    /// <summary>Initialisation vector text of <see cref="AESEncrypt"/> (16 characters).</summary>
    public string aesDefaultIV = "";
    /// <summary>AES key text under which the password holder keeps the database passwords.</summary>
    public string passwordHolderKey = "";
    /// <summary>AES key text of the encrypted preference values.</summary>
    public string playerPrefsKey = "";
    /// <summary>Password of the shipped template of user databases.</summary>
    public string userTemplatePassword = "";
    /// <summary>Template password that a newly made database setting record starts with.</summary>
    public string dbSettingTemplatePassword = "";
    /// <summary>Dev-mode password that a newly made database setting record starts with.</summary>
    public string dbSettingDevModePassword = "";
    /// <summary>Password with which the test-scene quick login opens the guest.</summary>
    public string quickLoginPassword = "";

    /// <summary>
    /// The settings in force for this process: loaded from the resource folder on first use and then kept,
    /// since values such as the IV must not change while the process runs.
    /// </summary>
    public static StoreSettings Current
    {
        get
        {
            lock (gate)
            {
                if (current != null) return current;
                var text = Runtime.Current.Resources.LoadText(ResourceName)
                           ?? throw new InvalidOperationException($"Store settings '{ResourceName}' not found in the resource folder");
                current = Parse(text, ResourceName);
                return current;
            }
        }
    }

    /// <summary>Reads a settings file directly (tools that run without an engine runtime).</summary>
    public static StoreSettings LoadFile(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Makes these settings the ones in force (tools and tests; normally they come from the resource folder).</summary>
    public static void Use(StoreSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        lock (gate) current = settings;
    }

    /// <summary>Reads the settings strictly, as every content file is read.</summary>
    /// <exception cref="ContentException">Every problem of the file at once, each naming the file and the field (never a value).</exception>
    public static StoreSettings Parse(string json, string origin)
    {
        var errors = new ContentErrors(Noun, origin);
        var s = ContentJson.Read<StoreSettings>(json, errors);
        if (s == null)
        {
            if (!errors.Any) errors.AddFile("is empty");
            errors.ThrowIfAny();
        }
        Require(errors, s!.aesDefaultIV, nameof(aesDefaultIV));
        Require(errors, s.passwordHolderKey, nameof(passwordHolderKey));
        Require(errors, s.playerPrefsKey, nameof(playerPrefsKey));
        Require(errors, s.userTemplatePassword, nameof(userTemplatePassword));
        Require(errors, s.dbSettingTemplatePassword, nameof(dbSettingTemplatePassword));
        Require(errors, s.dbSettingDevModePassword, nameof(dbSettingDevModePassword));
        Require(errors, s.quickLoginPassword, nameof(quickLoginPassword));
        errors.ThrowIfAny();
        return s;
    }

    public const string Noun = "Store settings";

    private static void Require(ContentErrors errors, string? value, string field) =>
        errors.Require(!string.IsNullOrEmpty(value), field, "is missing or empty");
}
