/*
 * Renames the player through the tutorial dialog during a match, then checks the leaderboard both
 * right after the next step and after a longer run.
 */
namespace Morvane.Tests.Screens;

public sealed class RenameInMatchTests
{
    [Fact]
    public void A_name_entered_in_the_tutorial_shows_in_the_top_list_at_once()
    {
        using var world = new ScreensWorld(() => PlayerData.PlayerName = "Old");
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 1);
        var tutorial = world.Screens.tutorialPanel!;
        Assert.True(tutorial.gameObject.activeSelf);

        world.Click(tutorial.inputName);
        tutorial.inputName.text = "";
        world.Host.Input.typedText = "Newt";
        world.Host.Step();
        world.Click(tutorial.buttonOK);
        // The list is re-sorted once a second; the name must not wait for that.
        world.Host.Step();

        var rows = world.Hud.leaderBoards;
        var player = world.Player;
        Assert.Equal("Newt", player.nameSnake);
        // Ranks start at 1, and a player ranked below the list takes its last row: rank 12 with 5
        // rows reads index 4.
        var row = rows[Math.Min(player.rank, rows.Length) - 1];
        Assert.Equal("Newt", row.nameSnake.text);
        Assert.DoesNotContain(rows, r => r.gameObject.activeSelf && r.nameSnake.text == "Old");

        // Runs on so the periodic re-sort rewrites the rows, which must keep the new name.
        world.Host.RunFrames(200);
        row = rows[Math.Min(player.rank, rows.Length) - 1];
        Assert.Equal("Newt", row.nameSnake.text);
    }
}
