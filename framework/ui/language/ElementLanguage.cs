using System.Globalization;
using System.Text;
using Engine;

namespace Korvo.Language;

/// <summary>
/// Binds a text label to a key of the language database and refreshes it on every language change. A key
/// the language lacks, an empty text, or a text that does not fit its parameters leaves the label as it is
/// (the latter logged with group and key), so a screen never shows an empty label and one bad text never
/// stops the other labels from refreshing; an empty label bound to a missing key shows the key, logged once.
/// </summary>
public class ElementLanguage : Component
{
    public LanguageGroup m_group = LanguageGroup.UI;
    public string m_key = "";
    public bool m_camel;
    public bool m_upperCaseFirstChar;
    public bool m_updateOnCreate = true;
    public Text? m_textLabel;
    protected Action? m_action;
    public bool m_autoUpdateTextAfterChangeProperties = true;
    public object?[]? m_paramters;

    public bool AutoUpdateTextAfterChangeProperties { get => m_autoUpdateTextAfterChangeProperties; set => m_autoUpdateTextAfterChangeProperties = value; }
    public Text? TextLabelAttached => m_textLabel ??= GetComponent<Text>();
    public string Text => TextLabelAttached?.Value ?? "";

    public void SetKey(string key) { m_key = key ?? ""; Refresh(); }
    public void SetKey(string key, object? parameter) { m_key = key ?? ""; SetParameterCore(parameter); Refresh(); }
    public void SetKey(string key, object?[]? parameters) { m_key = key ?? ""; m_paramters = parameters; Refresh(); }
    public void SetGroup(LanguageGroup languageGroup) { m_group = languageGroup; Refresh(); }
    public void SetParameter(object? parameter) { SetParameterCore(parameter); Refresh(); }
    public void SetParameter(object?[]? parameters) { m_paramters = parameters; Refresh(); }
    public object?[]? GetParameter() => m_paramters;

    public void SetGroupForParameterKeyChild(object?[]? parameters)
    {
        if (parameters == null) return;
        foreach (var p in parameters) if (p is KeyChild k) k.group = m_group;
    }

    public void UpdateText()
    {
        if (IsDestroyed)
        {
            Log.Info("<color=red>Element Language này đã bị destroy ---> Remove Action</color>");
            LanguageManager.RemoveOnLanguageChanged(m_action);
            return;
        }
        var label = TextLabelAttached;
        if (string.IsNullOrEmpty(m_key))
        {
            Log.Info("Chưa nhập key cho text này: " + (label?.Value ?? ""));
            return;
        }
        var text = LanguageManager.GetText(m_group, m_key);
        if (text == null && !LanguageManager.IsInstalling)
        {
            // A key the database lacks (or no database at all): the label names the key, so the gap is seen on
            // screen and in the log, instead of an empty label.
            if (LanguageManager.Installed) LanguageManager.ReportMissingKey(m_group, m_key);
            if (label != null && label.Value.Length == 0) label.Value = m_key;
            return;
        }
        if (string.IsNullOrEmpty(text)) return;
        if (m_paramters != null)
        {
            try { text = string.Format(CultureInfo.InvariantCulture, text, m_paramters); }
            catch (FormatException e)
            {
                Log.Error($"Language text {m_group}/{m_key} does not fit its {m_paramters.Length} parameter(s): {e.Message}");
                return;
            }
        }
        if (string.IsNullOrEmpty(text)) return;
        if (m_camel) text = ConvertToCamel(text);
        else if (m_upperCaseFirstChar) text = UpperCaseFirstChar(text);
        if (label != null) label.Value = text;
    }

    /// <summary>Upper-cases the first character and every character that follows a single space: 'hello  big world' is 'Hello  Big World'.</summary>
    public static string ConvertToCamel(string input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        var sb = new StringBuilder(input.Length);
        sb.Append(char.ToUpper(input[0], CultureInfo.CurrentCulture));
        for (int i = 1; i < input.Length; i++)
        {
            char c = input[i];
            sb.Append(c);
            if (c == ' ' && i + 1 < input.Length && input[i + 1] != ' ')
            {
                sb.Append(char.ToUpper(input[i + 1], CultureInfo.CurrentCulture));
                i++;
            }
        }
        return sb.ToString();
    }

    public static string UpperCaseFirstChar(string input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}", char.ToUpper(input[0], CultureInfo.CurrentCulture), input.Substring(1));
    }

    protected override void Start()
    {
        m_action = LanguageManager.RegisterOnLanguageChanged(UpdateText);
        if (m_updateOnCreate) UpdateText();
    }

    protected override void OnDestroy() => LanguageManager.RemoveOnLanguageChanged(m_action);

    private void Refresh()
    {
        if (m_autoUpdateTextAfterChangeProperties) UpdateText();
    }

    private void SetParameterCore(object? parameter) => m_paramters = parameter == null ? null : new[] { parameter };
}

/// <summary>An element whose parameters are set on it as texts and copied in when it is created.</summary>
public class ElementLanguageStartParameter : ElementLanguage
{
    public string[] m_startParameter = Array.Empty<string>();

    protected override void Awake() => m_paramters = m_startParameter.Length == 0 ? null : m_startParameter.Cast<object?>().ToArray();
}
