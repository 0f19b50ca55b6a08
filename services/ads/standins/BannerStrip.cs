/*
 * Builds and positions the strip for one banner ad. StandInNetwork.ShowBanner calls Create when
 * the slot has no living strip, then Place on each successful show, so an existing strip can move
 * to another edge without being rebuilt. Hiding only deactivates the object; disposing destroys
 * it.
 */
using System.Numerics;
using Engine;

namespace Korvo.AdsSystem.StandIns;

/// <summary>A stand-in banner: a strip at the edge of the screen naming its network. It takes the pointer events over its own area only.</summary>
public sealed class BannerStrip : Component
{
    public const float Height = 56f;

    private Image image = null!;

    public string NetworkName { get; private set; } = "";
    public BannerPosition Position { get; private set; } = BannerPosition.Bottom;

    internal static BannerStrip Create(Canvas canvas, StandInNetwork network, string adId)
    {
        // Starts at the bottom centre, which agrees with the initial value of Position until Place
        // is called.
        var image = AdLook.Box(canvas.Transform, "Banner " + network.Name, new Vector2(0.5f, 0f), new Vector2(640, Height), Vector2.Zero, AdLook.Panel, 6);
        image.OutlineColor = AdLook.Accent(network.Name);
        image.OutlineWidth = 3;
        AdLook.DataText(image.Transform, "Text", $"{AdLook.DisplayName(network.Name)} banner · {adId}", 22f, Color.White, bold: true);
        var strip = image.GameObject.AddComponent<BannerStrip>();
        strip.image = image;
        strip.NetworkName = network.Name;
        return strip;
    }

    /// <summary>
    /// Needs the image that Create assigns. Anchor x runs from 0 at the left to 1 at the right and
    /// y from 0 at the bottom to 1 at the top, so TopRight is (1, 1); Bottom and any unlisted value
    /// use the bottom centre.
    /// </summary>
    internal void Place(BannerPosition position)
    {
        Position = position;
        var anchor = position switch
        {
            BannerPosition.Top => new Vector2(0.5f, 1f),
            BannerPosition.TopLeft => new Vector2(0f, 1f),
            BannerPosition.TopRight => new Vector2(1f, 1f),
            BannerPosition.BottomLeft => new Vector2(0f, 0f),
            BannerPosition.BottomRight => new Vector2(1f, 0f),
            _ => new Vector2(0.5f, 0f),
        };
        image.RectTransform.Place(anchor, new Vector2(640, Height), Vector2.Zero);
    }
}
