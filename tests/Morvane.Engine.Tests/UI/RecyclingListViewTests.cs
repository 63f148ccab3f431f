/*
 * Checks that a list view creates only enough rows for the visible window and rebinds them as the
 * content scrolls or the item count changes. Each test opens a UIFixture, builds a RankingList on
 * it, scrolls or calls Init again, then inspects boundRange, the rows and the content. The fills
 * list records which items were bound and in what order, which tells reuse from needless
 * refilling.
 */
namespace Morvane.Engine.Tests.UI;

public class RecyclingListViewTests
{
    private const float RowHeight = RankingList.RowHeight;
    private const float ViewHeight = RankingList.ViewHeight;

    [Fact]
    public void A_list_of_100_shows_its_first_rows_with_ranks_and_full_content_height()
    {
        using var ui = new UIFixture();
        var ranking = new RankingList(ui, 100);

        // 600 / 154 is about 3.9, so items 0 to 3 overlap the view and the margin adds item 4. No
        // frame has been stepped yet, so Init itself must bind the rows.
        Assert.Equal((0, 4), ranking.list.boundRange);
        Assert.Equal([0, 1, 2, 3, 4], ranking.fills);
        Assert.Equal(100 * RowHeight, ranking.view.content.rect.height, 0.01f);
        ranking.AssertRowsMatchItems();
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.123f)]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Scrolling_binds_the_items_in_view(float normalised)
    {
        using var ui = new UIFixture();
        var ranking = new RankingList(ui, 100);

        ranking.view.scroll.verticalNormalizedPosition = normalised;
        ui.Host.Step();

        Assert.Equal(ranking.Expected(100), ranking.list.boundRange);
        ranking.AssertRowsMatchItems();
    }

    [Fact]
    public void Sweeping_the_whole_list_never_makes_more_rows_than_fit_plus_the_margin()
    {
        using var ui = new UIFixture();
        var ranking = new RankingList(ui, 100);
        // A 600-unit window overlaps at most 5 rows of 154, plus one extra row on each side.
        const int mostNeeded = 7;

        // Two notches of 50 units per pass make 15000 units, more than the 14800 between the ends,
        // so the last passes push against the bottom.
        for (var step = 0; step < 150; step++)
        {
            ui.Host.Input.wheelDelta = -2;
            ui.Release(UIFixture.Screen(0, 0));
            Assert.InRange(ranking.list.createdRowCount, 1, mostNeeded);
            Assert.Equal(ranking.Expected(100), ranking.list.boundRange);
        }
        Assert.Equal(100 * RowHeight - ViewHeight, ranking.view.scrolled, 0.01f);
        Assert.Equal((95, 99), ranking.list.boundRange);
        ranking.AssertRowsMatchItems();
    }

    [Fact]
    public void Scrolling_by_one_row_refills_only_the_row_that_came_into_view()
    {
        using var ui = new UIFixture();
        var ranking = new RankingList(ui, 100);
        ranking.list.ScrollToIndex(10);
        ui.Host.Step();
        ranking.fills.Clear();

        ranking.view.content.anchoredPosition += new Vector2(0, RowHeight);
        ui.Host.Step();

        Assert.Equal([ranking.list.boundRange.last], ranking.fills);
    }

    [Fact]
    public void A_new_count_reuses_the_rows_it_has()
    {
        using var ui = new UIFixture();
        var ranking = new RankingList(ui, 100);
        ranking.list.ScrollToIndex(40);
        ui.Host.Step();
        var made = ranking.list.createdRowCount;

        // Three rows are 462 high, less than the view, so the old offset must fall back to 0.
        ranking.list.Init(3);
        ui.Host.Step();
        Assert.Equal((0, 2), ranking.list.boundRange);
        Assert.Equal(made, ranking.list.createdRowCount);
        Assert.Equal(0, ranking.view.scrolled, 0.01f);
        ranking.AssertRowsMatchItems();

        ranking.list.Init(0);
        ui.Host.Step();
        Assert.Equal(0, ranking.view.content.rect.height, 0.01f);
        // With no items the helper's row loop has no passes, yet its final count still needs last
        // - first + 1 to equal zero active rows.
        ranking.AssertRowsMatchItems();
        Assert.Null(ranking.list.GetRow(0));
    }

    [Fact]
    public void Rows_are_clipped_to_the_view_and_rows_wholly_outside_it_are_not_drawn()
    {
        using var ui = new UIFixture();
        var ranking = new RankingList(ui, 100);
        var list = new UIDrawList();

        list.Build();
        var commands = list.Commands.ToArray();
        var straddling = ranking.list.GetRow(3)!.GetComponent<Image>(); // 462..616 below the top of a 600 view
        var below = ranking.list.GetRow(4)!.GetComponent<Image>(); // 616..770

        var drawn = Assert.Single(commands, c => c.source == straddling);
        Assert.True(drawn.clipped);
        LayoutTests.AssertRect(new Rect(760, 240, 400, 600), drawn.clip);
        // Row 4 is bound as the margin row, so being active is not enough to be drawn.
        Assert.DoesNotContain(commands, c => c.source == below);
    }
}
