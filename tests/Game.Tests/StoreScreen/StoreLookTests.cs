/*
 * Checks what the menu scene shows a player. Each test builds a StoreWorld with chosen balances,
 * opens a screen through its helpers and reads colours, texts or rectangles off the live interface
 * objects. Tile and Tiles find the store tiles by item name. Luma and ContrastRatio measure how
 * well a tile's picture stands out from its backing, and ScreenRect gives the outlines compared on
 * the mode cards.
 */
using Ironyard.Content.Scenes;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using static Ironyard.Game.Tests.Economy.EconomyWorld;
using static Ironyard.Game.Tests.StoreScreen.StoreWorld;

namespace Ironyard.Game.Tests.StoreScreen;

/// <summary>What the store screens and the mode cards show: prices the balance cannot cover, readable tiles, uncovered names.</summary>
public class StoreLookTests
{
    [Theory]
    [InlineData(100, 10, "Hair", "Hair Long", true)]   // exactly the price
    [InlineData(99, 10, "Hair", "Hair Long", false)]
    [InlineData(0, 4, "Hair", "Hair Mohawk", true)]     // gems, whatever the coins
    [InlineData(500, 3, "Hair", "Hair Mohawk", false)]
    [InlineData(149, 0, "Top", "Top Hoodie", false)]
    public void The_wardrobe_buy_button_is_green_only_when_the_balance_covers_the_price(int coins, int gems, string tab, string item, bool affordable)
    {
        using var w = new StoreWorld(coins: coins, gems: gems);
        var s = w.OpenWardrobe();
        // The tab is pressed first because Tile searches the list of items on show, which changes
        // with the tab.
        w.Press(s.LeftTab!.Find(tab)!);
        w.Press(Tile(s, item));
        var colour = s.BuyButton!.GetComponent<Image>()!.color;
        Assert.Equal(affordable ? MenuWidgets.Green : MenuWidgets.Grey, colour);

        // A grey button still takes the press; the text it leaves in the message box must not
        // begin with the purchase question.
        w.Press(s.BuyButton.transform);
        Assert.Equal(affordable, Box.MessageArea!.text.StartsWith("Do you want to buy"));
    }

    [Fact]
    public void The_buy_button_turns_green_when_the_balance_grows_while_it_is_up()
    {
        using var w = new StoreWorld(coins: 90);
        var s = w.OpenWardrobe();
        w.Press(Tile(s, "Hair Long"));
        Assert.Equal(MenuWidgets.Grey, s.BuyButton!.GetComponent<Image>()!.color);
        // Assigning Coin_Change adds to the balance: 90 + 10 reaches the 100 coins of Hair Long.
        // No tile is pressed again, so the button has to recolour itself within the two steps.
        Manager.Coin_Change = 10;
        w.H.Step(2);
        Assert.Equal(MenuWidgets.Green, s.BuyButton.GetComponent<Image>()!.color);
    }

    [Fact]
    public void A_main_store_price_the_balance_cannot_cover_reads_in_the_short_colour()
    {
        using var w = new StoreWorld(coins: 100, gems: 4);
        var s = w.OpenMainStore();
        Color Price(string id) => Tile(s, id).Find("Price")!.GetComponent<Text>()!.color;
        Assert.Equal(MenuWidgets.Gold, Price("Lockpick"));       // 50 coins
        Assert.Equal(s.ShortPriceColour, Price("Rope"));          // 120 coins
        Assert.Equal(s.ShortPriceColour, Price("Flashlight"));    // 5 gems
        // Without this, the checks above could pass with one colour for both cases.
        Assert.NotEqual(MenuWidgets.Gold, s.ShortPriceColour);
    }

    static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    /// <summary>The contrast ratio of two colours by their relative luminance, as text legibility measures it.</summary>
    static float ContrastRatio(Color a, Color b)
    {
        // Turns a stored channel value into linear light; 0.5, for example, becomes about 0.21.
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        static float L(Color c) => 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
        float la = L(a), lb = L(b);
        // Max over Min makes the order of the colours irrelevant. Equal colours give 1, and white
        // on black gives 1.05 / 0.05 = 21; the 0.05 also keeps the divisor above zero.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Fact]
    public void Every_wardrobe_tile_picture_stands_out_from_its_backing_the_black_jacket_included()
    {
        using var w = new StoreWorld();
        var s = w.OpenWardrobe();
        var seen = new List<string>();
        foreach (var tab in new[] { "Hair", "Top", "Trousers", "Shoes", "Bags" })
        {
            w.Press(s.LeftTab!.Find(tab)!);
            foreach (var id in Tiles(s.RightTab!))
            {
                var tile = Tile(s, id);
                var backing = tile.Find("BG")!.GetComponent<Image>()!.color;
                var image = tile.Find("BG/Image")!.GetComponent<Image>()!;
                // Pixels at most half opaque are left out, since the backing shows through them,
                // and the rest are tinted as the image tints them. A picture with no opaque pixel
                // makes Average throw, which also fails the test.
                var opaque = image.sprite!.texture.GetPixels().Where(p => p.a > 0.5f).Select(p => p * image.color).ToList();
                // Either in colour or in lightness, the picture on average lies well away from its backing;
                // a dark picture (the black jacket) needs the contrast ratio of readable text against it.
                float colour = opaque.Average(p => new Vector3(p.r - backing.r, p.g - backing.g, p.b - backing.b).magnitude);
                // Differences are averaged per pixel, so bright and dark parts of one picture
                // cannot cancel out.
                float light = opaque.Average(p => MathF.Abs(Luma(p) - Luma(backing)));
                Assert.True(colour > 0.3f || light > 0.3f, $"{id}: colour {colour:0.00}, lightness {light:0.00} off its backing");
                var mean = new Color(opaque.Average(p => p.r), opaque.Average(p => p.g), opaque.Average(p => p.b));
                if (Luma(mean) < 0.35f)
                    Assert.True(ContrastRatio(mean, backing) >= 3f, $"{id}: contrast {ContrastRatio(mean, backing):0.0}:1");
                // Proves that the jacket really went through the contrast check, which lighter
                // pictures skip.
                if (id == "Top Jacket") Assert.True(Luma(mean) < 0.35f);
                seen.Add(id);
            }
        }
        Assert.Contains("Top Jacket", seen);
    }

    /// <summary>
    /// Reduces the four corners to an upright rectangle in world space, so objects under different
    /// parents can be compared.
    /// </summary>
    static Rect ScreenRect(Transform t)
    {
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return Rect.MinMaxRect(c.Min(v => v.x), c.Min(v => v.y), c.Max(v => v.x), c.Max(v => v.y));
    }

    [Fact]
    public void A_locked_mode_card_shows_its_name_clear_of_the_unlock_button_and_the_shade()
    {
        using var w = new StoreWorld();
        UIManager.instance!.LoadMenu(Menus.ModeSelection);
        w.H.Step(2);
        var screen = UIManager.instance._Menus.First(m => m.Type == Menus.ModeSelection).Menu!.transform;
        int locked = 0;
        foreach (var card in new[] { "CityCard", "FreeCard", "TrainingCard" })
        {
            var c = screen.Find(card)!;
            var cover = c.Find("Lock")!;
            Assert.True(cover.gameObject.activeInHierarchy, card + " starts locked");
            locked++;
            var name = ScreenRect(c.Find("Name")!);
            Assert.False(name.Overlaps(ScreenRect(cover.Find("UnlockButton")!)), card + ": the Unlock button covers the name");
            Assert.False(name.Overlaps(ScreenRect(cover.Find("Shade")!)), card + ": the shade covers the name");
            // The cover lies over the name too, so it has to be mostly transparent.
            Assert.True(cover.GetComponent<Image>()!.color.a <= 0.4f, card + ": the cover hides the name");
            // The cover still takes every press on the card, so a locked mode cannot be started.
            var (cardRect, coverRect) = (ScreenRect(c), ScreenRect(cover));
            // Both opposite corners agree within half a unit, so no strip of the card is left
            // uncovered.
            Assert.True(Vector2.Distance(cardRect.min, coverRect.min) < 0.5f && Vector2.Distance(cardRect.max, coverRect.max) < 0.5f);
            Assert.True(cover.GetComponent<Image>()!.raycastTarget);
        }
        Assert.Equal(3, locked);
    }
}
