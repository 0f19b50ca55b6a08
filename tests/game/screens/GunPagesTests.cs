/*
 * Checks that GunPages lays out a table of gun cards in pages of four. One theory builds real
 * cards on a headless canvas, calls Show, then reads the page, the active cards and the arrows.
 * Tables with arrows go on to one Turn.
 */
using Engine;
using Game.Screens;
using Game.Screens.Shop;
using Tests.Support;
using Xunit;

namespace Game.Tests.Screens;

public class GunPagesTests
{
    [Theory]
    // Cards in the table, the card to keep in view (the gun in use), the page shown, the cards switched on, arrows shown.
    [InlineData(3, 2, 0, "0,1,2", false)]
    [InlineData(4, 3, 0, "0,1,2,3", false)]
    [InlineData(6, 5, 1, "4,5", true)]
    [InlineData(9, -1, 0, "0,1,2,3", true)]
    public void A_table_longer_than_four_cards_is_shown_a_page_at_a_time_opening_on_the_gun_in_use(int cards, int keep, int page, string shown, bool arrows)
    {
        _ = TestHost.Headless("gun-pages");
        var canvas = Canvas.Create("Shop", 10);
        var grid = new GameObject("Grid", canvas.Transform).AddComponent<RectTransform>();
        grid.Place(new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(470f, 420f), new System.Numerics.Vector2(30f, -30f));
        var pages = GunPages.Create(grid);
        var items = Enumerable.Range(0, cards).Select(_ => ItemGunUI.Create(grid.Transform)).ToList();

        // The opening page follows from the kept index: 5 of 6 cards gives 5 / 4 = page 1, cards 4
        // and 5. With -1 there is no card to keep and page 0 opens.
        pages.Show(items, keep);

        Assert.Equal(page, pages.Page);
        Assert.Equal(shown, string.Join(",", Enumerable.Range(0, cards).Where(i => items[i].GameObject.ActiveSelf)));
        Assert.Equal(arrows, pages.next!.GameObject.ActiveSelf);
        Assert.Equal(arrows, pages.figure!.GameObject.ActiveSelf);
        if (!arrows) return;
        pages.Turn(pages.Page + 1);
        // Turning past the end stays on the last page: six cards make two pages, so Turn(2) from
        // page 1 remains at 1.
        Assert.Equal(Math.Min(page + 1, pages.Count - 1), pages.Page);
        Assert.Equal(pages.Page < pages.Count - 1, pages.next.Interactable);
        Assert.Equal($"{pages.Page + 1}/{pages.Count}", pages.figure.Value);
    }
}
