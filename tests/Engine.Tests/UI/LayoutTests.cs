/*
 * Checks where the grid, row and column layout groups put their children and what size they give
 * them. Each test builds a container with equal tiles on the fixture's canvas, adds one layout
 * group, forces a layout pass and reads the tiles back through TopLeft. A change to a group or a
 * tile is read only after another ForceUpdateCanvases.
 */
namespace Ironyard.Engine.Tests.UI;

public class LayoutTests : IDisposable
{
    readonly UiFixture _f = new();
    public void Dispose() => _f.Dispose();

    (RectTransform parent, RectTransform[] tiles) Container(int count, Vector2 size, Vector2 tile)
    {
        // The tiles start stacked at the container's centre, so any spread seen later comes from
        // the layout group.
        var parent = UiFixture.Rect("Container", _f.Canvas.transform, Vector2.zero, size);
        var tiles = Enumerable.Range(0, count).Select(i => UiFixture.Rect($"Tile{i}", parent, Vector2.zero, tile)).ToArray();
        return (parent, tiles);
    }

    /// <summary>Top-left corner of a child relative to the container's top-left, y down.</summary>
    static Vector2 TopLeft(RectTransform parent, RectTransform child)
    {
        var p = parent.GetWorldRect();
        var c = child.GetWorldRect();
        // World y points up, so the vertical distance is the parent's top minus the child's top; a
        // child 7 below the top edge gives 7, not -7.
        return new Vector2(c.xMin - p.xMin, p.yMax - c.yMax);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_with_padding_and_spacing()
    {
        var (parent, tiles) = Container(5, new Vector2(340, 400), new Vector2(10, 10));
        var grid = parent.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 80);
        grid.spacing = new Vector2(10, 20);
        grid.padding = new RectOffset(5, 5, 7, 7);
        Canvas.ForceUpdateCanvases();

        Assert.Equal(new Vector2(5, 7), TopLeft(parent, tiles[0]));
        // One cell and one gap further on: 5 + 100 + 10 = 115.
        Assert.Equal(new Vector2(115, 7), TopLeft(parent, tiles[1]));
        Assert.Equal(new Vector2(225, 7), TopLeft(parent, tiles[2]));
        // Three cells and two gaps take 320 of the 330 available, a fourth would need 430. The
        // second row starts at 7 + 80 + 20 = 107.
        Assert.Equal(new Vector2(5, 107), TopLeft(parent, tiles[3])); // three fit in 340 - 10 of padding
        UiFixture.Near(new Vector2(100, 80), tiles[4].rect.size);
        Assert.Equal(7 + 80 + 20 + 80 + 7, grid.preferredHeight);

        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.childAlignment = TextAnchor.UpperCenter;
        Canvas.ForceUpdateCanvases();
        // With two columns tile 2 opens the second row. Centring happens inside the padding: 5 +
        // (330 - 210) / 2 = 65.
        Assert.Equal(new Vector2(65, 107), TopLeft(parent, tiles[2])); // 210 wide, centred in 340
    }

    [Fact]
    public void A_row_of_fixed_tiles_keeps_their_size_and_follows_the_alignment()
    {
        var (parent, tiles) = Container(3, new Vector2(500, 100), new Vector2(80, 40));
        var row = parent.gameObject.AddComponent<HorizontalLayoutGroup>();
        // With control and forced expansion both off, the group only positions the tiles and
        // leaves their 80 × 40 alone.
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        row.spacing = 10;
        row.childAlignment = TextAnchor.MiddleCenter;
        Canvas.ForceUpdateCanvases();

        // 3 × 80 + 2 × 10 = 260, centred in 500; 40 high centred in 100.
        Assert.Equal(new Vector2(120, 30), TopLeft(parent, tiles[0]));
        // Two steps of 80 + 10 from the first tile: 120 + 180 = 300.
        Assert.Equal(new Vector2(300, 30), TopLeft(parent, tiles[2]));
        UiFixture.Near(new Vector2(80, 40), tiles[1].rect.size);

        tiles[1].gameObject.SetActive(false); // inactive children leave no gap
        Canvas.ForceUpdateCanvases();
        // Two tiles and one gap are 170 wide, so the row starts at (500 - 170) / 2 = 165.
        Assert.Equal(new Vector2(165, 30), TopLeft(parent, tiles[0]));
    }

    [Fact]
    public void A_column_that_controls_and_expands_shares_the_height()
    {
        var (parent, tiles) = Container(2, new Vector2(200, 300), new Vector2(10, 10));
        var column = parent.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 20;
        column.padding = new RectOffset(10, 10, 10, 10);
        // Only the first tile states a preferred height; the second has no layout component, so
        // its 10-unit rectangle does not count as a wish.
        var preferred = tiles[0].gameObject.AddComponent<LayoutElement>();
        preferred.preferredHeight = 100;
        preferred.flexibleHeight = 0;
        Canvas.ForceUpdateCanvases();

        // The first wants 100 and is forced to flex 1 as well; the surplus of 160 splits evenly.
        UiFixture.Near(new Vector2(180, 180), tiles[0].rect.size);
        UiFixture.Near(new Vector2(180, 80), tiles[1].rect.size);
        // Top padding, first tile and gap: 10 + 180 + 20 = 210.
        Assert.Equal(new Vector2(10, 210), TopLeft(parent, tiles[1]));
    }
}
