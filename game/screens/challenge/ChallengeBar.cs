/*
 * Builds the bar once and hands back the fill and percent label, which the calling popup must
 * update together because nothing here links them.
 */
using System.Numerics;
using Engine;
using Korvo.Language;

namespace Game.Screens.Challenge;

/// <summary>The progress bar of the challenge popups: a dark track, a green fill from the left and its percent beside it.</summary>
public static class ChallengeBar
{
    public static (Image fill, Text percent) Create(Transform panel, Vector2 at, float width = 400f)
    {
        // Track and label shift together: at width 400 the track spans -260 to 140 and the
        // 120-wide label starts at 150, a gap of 10.
        var track = ScreenKit.Panel(panel, "Progress Track", new Vector2(0.5f, 1f), new Vector2(width, 34f), at + new Vector2(-60f, 0f), new Color(0f, 0f, 0f, 0.45f), 17f);
        track.RaycastTarget = false;
        var fill = ScreenKit.Panel(track.Transform, "Image Progress", new Vector2(0.5f), new Vector2(width - 8f, 26f), Vector2.Zero, ScreenKit.Green, 13f);
        // The 4-unit inset matches the size above: 400 - 8 by 34 - 8.
        fill.RectTransform.Stretch(4f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var text = DataLabel.Mark(ScreenKit.Label(panel, "Text Progress", "0%", 34f, new Vector2(0.5f, 1f), new Vector2(120f, 46f), at + new Vector2(width / 2f + 10f, 5f), bold: true));
        return (fill, text);
    }
}
