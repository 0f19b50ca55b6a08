using System.Numerics;
using Engine;
using Game.Screens;

namespace Game.Replays;

/// <summary>
/// "Replay" on the win popup: the battle just won is rebuilt and its recording run again in the window,
/// ending as it ended. It shows once the recording is kept; a recording that cannot be read back is
/// logged and the button does nothing else.
/// </summary>
public sealed class ReplayButton : Component
{
    public const string CaptionKey = "hud_replay";
    /// <summary>Inside the card's top-right corner, on the level's line under the title, clear of the rows and the coins.</summary>
    public static readonly Vector2 Size = new(140f, 44f), At = new(-24f, -68f);

    public ReplayClock? clock;
    public Button? button;

    public static ReplayButton Attach(WinUIManager win, ReplayClock clock)
    {
        var panel = win.buttonNextLevel!.Transform.Parent!;
        var b = ScreenKit.Button(panel, "Button Replay", CaptionKey, new Vector2(1f, 1f), Size, At, ScreenKit.Blue);
        var r = b.GameObject.AddComponent(new ReplayButton { clock = clock, button = b });
        b.OnClick.AddListener(r.OnClick);
        return r;
    }

    protected override void Update()
    {
        if (button != null) button.Interactable = clock?.LastSaved != null || clock?.replay != null;
    }

    public void OnClick()
    {
        // Watching a replay, "Replay" runs the same recording again; after a battle of one's own, the one just kept.
        if (clock?.replay is ShotRecording again) { ReplayScene.Play(again); return; }
        if (clock?.LastSaved is not string path) return;
        if (ShotRecording.TryLoadForPlay(path, out var recording, out var refused)) ReplayScene.Play(recording!);
        else Log.Error(refused);
    }
}
