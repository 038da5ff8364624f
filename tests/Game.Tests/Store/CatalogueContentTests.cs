/*
 * Guards the hand-authored store catalogue against edits that game code could not cope with. The
 * asset is loaded inside an engine harness, and each test walks one part of it: per-level lists,
 * mode unlocks, level requirements, main store tabs and wardrobe tabs. The tests only read the
 * asset.
 */
using Ironyard.Game.Flow;
using Ironyard.Game.Store;

namespace Ironyard.Game.Tests.Store;

/// <summary>The authored catalogue covers every level index and keeps the store's shape.</summary>
public class CatalogueContentTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the harness exists before Resources.Load is
    /// called below. xUnit builds a new instance for each test, which gives each its own harness
    /// and Dispose call.
    /// </summary>
    readonly EngineHarness h = new(physics: false);
    readonly StoreItemsDataAsset cat = Resources.Load<StoreItemsDataAsset>(Ironyard.Content.ContentPaths.StoreCatalogue)!;
    public void Dispose() => h.Dispose();

    [Fact]
    public void Every_reachable_level_index_has_a_reward_a_requirement_entry_and_a_mode_unlock_entry()
    {
        int levels = Constant.TotalLevels;
        // The lists may be longer than the level count but not shorter; only the first TotalLevels
        // rewards must pay coins.
        Assert.True(cat.EconomyData.earnableItems.LevelComplete.Count >= levels);
        Assert.True(cat.LevelsStoreRequrmentItems.Count >= levels);
        Assert.True(cat.ModeUnlockLevels.Count >= levels);
        Assert.All(cat.EconomyData.earnableItems.LevelComplete.Take(levels), r => Assert.True(r.Coin > 0));
    }

    [Fact]
    public void The_jail_story_opens_city_Free_and_Training_in_that_order()
    {
        // MainMenu entries are filtered out as opening no mode, which leaves just the levels that
        // unlock something, in level order.
        var opened = cat.ModeUnlockLevels.Select(m => m.mode).Where(m => m != Modes.MainMenu).ToList();
        Assert.Equal(new[] { Modes.city, Modes.Free, Modes.Training }, opened);
    }

    [Fact]
    public void Requirements_name_items_of_the_first_main_store_tab()
    {
        var required = cat.LevelsStoreRequrmentItems.SelectMany(r => r.RequriedItems).ToList();
        // Only two or three levels may demand items at all. Each id they name must resolve through
        // FindRequiredItem, so renaming a catalogue item means changing its requirement too.
        Assert.InRange(cat.LevelsStoreRequrmentItems.Count(r => r.RequriedItems.Count > 0), 2, 3);
        Assert.All(required, id => Assert.NotNull(cat.FindRequiredItem(id)));
    }

    [Fact]
    public void The_main_store_has_three_tabs_of_four_with_every_price_kind_and_stat_bars()
    {
        var tabs = cat.EconomyData.consumableItems.StoreItem;
        Assert.Equal(3, tabs.Count);
        Assert.All(tabs, t => Assert.Equal(4, t.Items.Count));
        var items = tabs.SelectMany(t => t.Items).ToList();
        Assert.Contains(items, i => i.IsCoinItem && i.Coin > 0);
        Assert.Contains(items, i => i.IsGemItem);
        Assert.Contains(items, i => i.IsAdItem);
        Assert.Contains(items, i => i.OnceBuy);
        Assert.Contains(items, i => !i.OnceBuy);
        Assert.All(items, i => Assert.NotEmpty(i.ItemStatsList));
        Assert.All(items.SelectMany(i => i.ItemStatsList), s => Assert.InRange(s.Fill, 0f, 1f));
        Assert.All(items.SelectMany(i => i.ItemStatsList), s => Assert.True(s.TotalStats > 0));
        // Ids must be unique across tabs, not just within one: 3 tabs of 4 give 12 items and need
        // 12 distinct ids.
        Assert.Equal(items.Count, items.Select(i => i.ID).Distinct().Count());
    }

    [Fact]
    public void The_wardrobe_has_the_body_tabs_and_a_bag_group_with_one_owned_item()
    {
        var tabs = cat.EconomyData.consumableItems.PlayerSelectionItems;
        Assert.Equal(new[] { "Hair", "Top", "Trousers", "Shoes", "Bags" }, tabs.Select(t => t.TabName));
        Assert.All(tabs, t => Assert.Contains(t.Items, i => i.isBought));
        // The last tab is Bags, as the ordered names above establish. Its single item must also be
        // marked bought, because each tab needs an owned one.
        Assert.Single(tabs[^1].Items);
        Assert.All(tabs.SelectMany(t => t.Items), i => Assert.StartsWith("ItemsImage/", i.ItemImage));
    }
}
