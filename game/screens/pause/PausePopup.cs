using System.Numerics;
using Engine;
using Game.Audio;
using GameConstants;
using Korvo.Language;

namespace Game.Screens;

/// <summary>
/// The pause popup over the battle: Resume, Restart level, sound and music on or off with a volume slider
/// each, the language (English / Tiếng Việt, switched live), full screen, and the build's version. Every
/// setting takes effect at once and is stored: "sound", "music", "sound_volume", "music_volume" (through
/// <see cref="SoundPreferences"/>), "my_localize" and "full_screen". Its owner (<see cref="GamePause"/>)
/// stops game time while it is open; the popup only shows and changes the settings and raises
/// <see cref="resume"/> and <see cref="restart"/>.
/// <para>Show steps: read every setting into the controls, open the view. Hide steps: close the view
/// (its backdrop takes every press until it is gone).</para>
/// </summary>
public sealed class PausePopup : PopupScreen
{
    public static readonly Vector2 PanelSize = new(720f, 560f);
    public static readonly IReadOnlyList<(string Code, string Name)> Languages = new[] { ("en", "English"), ("vi", "Tiếng Việt") };

    public Button? buttonResume, buttonRestart, buttonSound, buttonMusic, buttonFullScreen;
    public SettingSlider? sliderSound, sliderMusic;
    public readonly List<Button> buttonLanguages = new();
    public Text? txtVersion;
    public Action? resume;
    public Action? restart;

    private Action? onLanguageChanged;

    public bool IsOpen => viewAnim != null && (viewAnim.IsOpening || viewAnim.IsOpened);

    public void Show()
    {
        Refresh();
        OpenView();
    }

    public void Hide() => CloseView();

    public void OnButtonResume()
    {
        if (!Accept("resume")) return;
        resume?.Invoke();
    }

    public void OnButtonRestart()
    {
        if (!Accept("restart")) return;
        restart?.Invoke();
    }

    public void OnButtonSound() => SetSound(!(GamePlayerPrefs.GetInt(SoundPreferences.SoundKey, 1) > 0), null);

    public void OnButtonMusic() => SetMusic(!(GamePlayerPrefs.GetInt(SoundPreferences.MusicKey, 1) > 0), null);

    public void OnButtonFullScreen()
    {
        var mode = Runtime.Current.Service<WindowMode>();
        mode.Set(!mode.FullScreen);
        Refresh();
    }

    public void OnButtonLanguage(string code)
    {
        if (code == LanguageManager.CurrentLanguage) return;
        LanguageManager.ChangeLanguage(code);
        if (LanguageManager.CurrentLanguage == code) GamePlayerPrefs.SaveLocalize(code);
        Log.Info($"Pause: language {LanguageManager.CurrentLanguage}");
        Refresh();
    }

    /// <summary>Sound on or off and, when given, its volume; applied to the audio at once and stored.</summary>
    public void SetSound(bool on, float? volume)
    {
        var (_, soundVolume, musicOn, musicVolume) = Stored();
        SoundPreferences.Set(on, volume ?? soundVolume, musicOn, musicVolume);
        Log.Info($"Pause: sound {(on ? "on" : "off")}, volume {(volume ?? soundVolume):0.00}");
        Refresh();
    }

    public void SetMusic(bool on, float? volume)
    {
        var (soundOn, soundVolume, _, musicVolume) = Stored();
        SoundPreferences.Set(soundOn, soundVolume, on, volume ?? musicVolume);
        Log.Info($"Pause: music {(on ? "on" : "off")}, volume {(volume ?? musicVolume):0.00}");
        Refresh();
    }

    /// <summary>The build's version, as --version prints it ("1.0.0+3f2a9c1": the commit tells a bug report which build it was).</summary>
    public static string Version() => ProductVersion.Current;

    protected override void Awake()
    {
        buttonResume?.OnClick.AddListener(OnButtonResume);
        buttonRestart?.OnClick.AddListener(OnButtonRestart);
        buttonSound?.OnClick.AddListener(OnButtonSound);
        buttonMusic?.OnClick.AddListener(OnButtonMusic);
        buttonFullScreen?.OnClick.AddListener(OnButtonFullScreen);
        if (sliderSound != null) sliderSound.Released = v => SetSound(true, v);
        if (sliderMusic != null) sliderMusic.Released = v => SetMusic(true, v);
        if (sliderSound != null) sliderSound.ValueChanged = v => Preview(v, null);
        if (sliderMusic != null) sliderMusic.ValueChanged = v => Preview(null, v);
        onLanguageChanged = LanguageManager.RegisterOnLanguageChanged(Refresh);
    }

    protected override void OnDestroy() => LanguageManager.RemoveOnLanguageChanged(onLanguageChanged);

    private static (bool soundOn, float soundVolume, bool musicOn, float musicVolume) Stored()
    {
        var prefs = Runtime.Current.Prefs;
        return (GamePlayerPrefs.GetInt(SoundPreferences.SoundKey, 1) > 0, prefs.GetFloat(SoundPreferences.SoundVolumeKey, SoundPreferences.DefaultSoundVolume),
            GamePlayerPrefs.GetInt(SoundPreferences.MusicKey, 1) > 0, prefs.GetFloat(SoundPreferences.MusicVolumeKey, SoundPreferences.DefaultMusicVolume));
    }

    /// <summary>While a knob is dragged the volume follows it (heard at once); it is stored on release.</summary>
    private static void Preview(float? sound, float? music)
    {
        var (soundOn, soundVolume, musicOn, musicVolume) = Stored();
        Runtime.Current.Service<AudioCues>().Configure(soundOn || sound.HasValue, sound ?? soundVolume, musicOn || music.HasValue, music ?? musicVolume);
    }

    /// <summary>Every control shows the stored setting, in the current language.</summary>
    public void Refresh()
    {
        var (soundOn, soundVolume, musicOn, musicVolume) = Stored();
        ShowToggle(buttonSound, soundOn);
        ShowToggle(buttonMusic, musicOn);
        ShowToggle(buttonFullScreen, Runtime.Current.Service<WindowMode>().FullScreen);
        sliderSound?.SetWithoutNotify(soundVolume);
        sliderMusic?.SetWithoutNotify(musicVolume);
        for (int i = 0; i < buttonLanguages.Count && i < Languages.Count; i++)
            buttonLanguages[i].GetComponent<Image>()!.Color = Languages[i].Code == LanguageManager.CurrentLanguage ? ScreenKit.Blue : ScreenKit.Grey;
        txtVersion?.Localize("pause_version", Version());
    }

    private static void ShowToggle(Button? button, bool on)
    {
        if (button == null) return;
        button.GetComponent<Image>()!.Color = on ? ScreenKit.Green : ScreenKit.Grey;
        button.Transform.Find("Label")?.GameObject.GetComponent<Text>()?.Localize(on ? "pause_on" : "pause_off");
    }

    public static PausePopup Create(Transform canvas)
    {
        var (view, panel, group) = ScreenViews.Popup(canvas, "Pause UI", PanelSize);
        var p = panel.Transform;
        var top = new Vector2(0.5f, 1f);
        ScreenKit.Label(p, "Title", "", 50f, top, new Vector2(640f, 70f), new Vector2(0f, -24f), ScreenKit.Gold, bold: true).Localize("pause_title");

        var ui = view.GameObject.AddComponent(new PausePopup { viewAnim = view, group = group });
        ui.buttonResume = ScreenKit.Button(p, "Button Resume", "pause_resume", top, new Vector2(280f, 72f), new Vector2(-155f, -110f), ScreenKit.Green);
        ui.buttonRestart = ScreenKit.Button(p, "Button Restart", "pause_restart", top, new Vector2(280f, 72f), new Vector2(155f, -110f), ScreenKit.Orange);

        ui.buttonSound = Row(p, "Sound", "pause_sound", -215f);
        ui.sliderSound = SettingSlider.Create(p, "Slider Sound", top, 250f, new Vector2(175f, -207f));
        ui.buttonMusic = Row(p, "Music", "pause_music", -295f);
        ui.sliderMusic = SettingSlider.Create(p, "Slider Music", top, 250f, new Vector2(175f, -287f));

        RowLabel(p, "Language", "pause_language", -375f);
        for (int i = 0; i < Languages.Count; i++)
        {
            var code = Languages[i].Code;
            // Each language is named in itself, whatever the language shown (its key has the same text in every column).
            var b = ScreenKit.Button(p, "Button Language " + code, "language_name_" + code, top, new Vector2(190f, 56f), new Vector2(-10f + i * 205f, -367f), ScreenKit.Grey, () => ui.OnButtonLanguage(code));
            ui.buttonLanguages.Add(b);
        }
        ui.buttonFullScreen = Row(p, "Full Screen", "pause_full_screen", -455f);
        ui.txtVersion = ScreenKit.Label(p, "Text Version", "", 22f, new Vector2(0.5f, 0f), new Vector2(640f, 30f), new Vector2(0f, 18f), new Color(1f, 1f, 1f, 0.6f));
        return ui;
    }

    /// <summary>A setting's row: its name on the left and an On/Off pill after it.</summary>
    private static Button Row(Transform panel, string name, string key, float y)
    {
        RowLabel(panel, name, key, y);
        return ScreenKit.Button(panel, "Button " + name, "pause_on", new Vector2(0.5f, 1f), new Vector2(120f, 56f), new Vector2(-60f, y + 8f), ScreenKit.Green);
    }

    private static void RowLabel(Transform panel, string name, string key, float y) =>
        ScreenKit.Label(panel, "Label " + name, "", 30f, new Vector2(0.5f, 1f), new Vector2(200f, 56f), new Vector2(-225f, y + 8f), alignment: TextAnchor.MiddleLeft).Localize(key);
}
