/*
 * Pins down how analytics parameters are turned into text: numbers padded to three digits and
 * capped at 999, enum values by name, and pairs kept in the order of the chained Add calls.
 */
namespace Morvane.Tests.Online;

public class ParameterEventTests
{
    [Theory]
    [InlineData(0, "000")]
    [InlineData(5, "005")]
    [InlineData(9, "009")]
    [InlineData(10, "010")]
    [InlineData(42, "042")]
    [InlineData(99, "099")]
    [InlineData(100, "100")]
    [InlineData(998, "998")]
    [InlineData(999, "999")]
    [InlineData(1000, "999")]
    [InlineData(1500, "999")]
    public void Numbers_are_written_with_three_digits_capped_at_999(int value, string text) =>
        Assert.Equal(text, ParameterEvent.GetStringByInt(value));

    [Fact]
    public void Parameters_keep_the_order_they_were_added_and_read_the_profile()
    {
        using var host = new HeadlessHost();
        // The play count is the sum over the modes, 7 + 20 + 4 = 31, written as 031; the level of
        // 1000 shows the cap.
        PlayerData.InfinityCount = 7;
        PlayerData.SurvivalCount = 20;
        PlayerData.FestivalCount = 4;
        PlayerData.Level = 1000;

        var parameters = new ParameterEvent().AddCurrentPlayCount().AddCurrentPlayModeCount(Mode.Infinity).AddCurrentLevel()
            .AddMode(Mode.Infinity).AddRank(12).AddRewardFor(RewardFor.GetSkinPanel).AddSkin(4).AddPowerup(Powerup.XFood).AddLevelPowerup(3);

        Assert.Equal(
            new[] { "PlayCount=031", "PlayModeCount=007", "Level=999", "Mode=Infinity", "Rank=012", "RewardFor=GetSkinPanel", "Skin=004", "Powerup=XFood", "LevelPowerup=003" },
            parameters.dictDemistion.Select(p => p.Key + "=" + p.Value));
        // A mode outside the enum's known values adds no parameter at all and does not throw.
        Assert.Empty(new ParameterEvent().AddCurrentPlayModeCount((Mode)9).dictDemistion);
    }
}
