/*
 * Checks the lookup of catalogue rows by skin id on small configurations built in code, without
 * files. `GetSkinRarityDataById` goes by the id held in the row, and logs an error when an id has
 * no row or has two.
 */
namespace Morvane.Tests.Progression;

public class CatalogueRarityTests
{
    private static SkinRarityData Row(int skin, SkinRarityType type, ShopTab tab) =>
        new() { skin = skin, skinRarityType = type, name = "Skin " + skin, shopTab = tab };

    [Fact]
    public void Rows_are_found_by_skin_id_not_by_position()
    {
        // Shop order within a tab need not follow ids.
        var config = new SkinRarityConfig
        {
            skinRarityDatas =
            {
                Row(2, SkinRarityType.Try, ShopTab.Epic),
                Row(0, SkinRarityType.Included, ShopTab.Basic),
                Row(1, SkinRarityType.Get, ShopTab.Rare),
            },
        };

        Assert.Equal(ShopTab.Basic, config.GetSkinRarityDataById(0)!.shopTab);
        Assert.Equal(SkinRarityType.Get, config.GetSkinRarityDataById(1)!.skinRarityType);
        // Skin 2 sits at position 0, so a lookup by position would return the row of skin 1 here.
        Assert.Same(config.skinRarityDatas[0], config.GetSkinRarityDataById(2));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_skin_without_a_row_is_logged_and_yields_no_row(int skinId)
    {
        var config = new SkinRarityConfig { skinRarityDatas = { Row(0, SkinRarityType.Included, ShopTab.Basic) } };
        using var log = new LogCapture();

        // Both an id past the rows and a negative one must give null and a logged error, not an
        // exception.
        Assert.Null(config.GetSkinRarityDataById(skinId));
        Assert.True(log.Contains(LogLevel.Error, "Skin has no catalogue row: " + skinId));
    }

    [Fact]
    public void Two_rows_for_one_skin_are_logged_and_the_first_is_kept()
    {
        // Kept in a variable so that `Assert.Same` can tell the two rows with id 1 apart by
        // reference.
        var first = Row(1, SkinRarityType.Get, ShopTab.Rare);
        var config = new SkinRarityConfig
        {
            skinRarityDatas = { Row(0, SkinRarityType.Included, ShopTab.Basic), first, Row(1, SkinRarityType.Try, ShopTab.Epic) },
        };
        using var log = new LogCapture();

        Assert.Same(first, config.GetSkinRarityDataById(1));
        Assert.True(log.Contains(LogLevel.Error, "Skin has two catalogue rows: 1"));
    }
}
