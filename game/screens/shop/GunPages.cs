using System.Numerics;
using Engine;

namespace Game.Screens.Shop;

/// <summary>
/// Pages of the shop's gun grid: the grid holds <see cref="PerPage"/> cards (two rows of two), so a table
/// with more guns shows them a page at a time, with a previous and a next arrow and "2/3" between them
/// under the grid. With one page the arrows and the figure are hidden. Cards off the page are switched
/// off, which takes them out of the grid's layout.
/// </summary>
public sealed class GunPages : Component
{
    public const int PerPage = 4;

    public Button? previous, next;
    public Text? figure;
    private IReadOnlyList<ItemGunUI> cards = Array.Empty<ItemGunUI>();

    public int Page { get; private set; }
    public int Count => Math.Max(1, (cards.Count + PerPage - 1) / PerPage);

    /// <summary>Shows the page holding card <paramref name="keep"/> (the gun in use), or the first.</summary>
    public void Show(IReadOnlyList<ItemGunUI> items, int keep)
    {
        cards = items;
        Turn(keep >= 0 ? keep / PerPage : 0);
    }

    public void Turn(int page)
    {
        Page = Math.Clamp(page, 0, Count - 1);
        for (int i = 0; i < cards.Count; i++)
            if (!cards[i].IsDestroyed) cards[i].GameObject.SetActive(i / PerPage == Page);
        bool several = Count > 1;
        previous?.GameObject.SetActive(several);
        next?.GameObject.SetActive(several);
        if (figure != null)
        {
            figure.GameObject.SetActive(several);
            figure.SetText($"{Page + 1}/{Count}");
        }
        if (previous != null) previous.Interactable = Page > 0;
        if (next != null) next.Interactable = Page < Count - 1;
    }

    /// <summary>
    /// The arrows and the figure in the strip under the two rows of cards, inside the bottom of the grid's
    /// rectangle (a grid placed by its left edge and vertical middle, as the shop places it).
    /// </summary>
    public static GunPages Create(RectTransform grid)
    {
        var parent = grid.Transform.Parent!;
        var pages = grid.GameObject.AddComponent<GunPages>();
        float x = grid.AnchoredPosition.X + grid.SizeDelta.X / 2f, y = grid.AnchoredPosition.Y - grid.SizeDelta.Y / 2f + 18f;
        var size = new Vector2(64f, 36f);
        pages.previous = ScreenKit.Button(parent, "Page Previous", "page_previous", new Vector2(0f, 0.5f), size, new Vector2(x - 130f, y), ScreenKit.Blue, () => pages.Turn(pages.Page - 1));
        pages.next = ScreenKit.Button(parent, "Page Next", "page_next", new Vector2(0f, 0.5f), size, new Vector2(x + 66f, y), ScreenKit.Blue, () => pages.Turn(pages.Page + 1));
        pages.figure = ScreenKit.Label(parent, "Page Figure", "1/1", 24f, new Vector2(0f, 0.5f), new Vector2(110f, 36f), new Vector2(x - 55f, y), Color.White, bold: true);
        pages.Turn(0);
        return pages;
    }
}
