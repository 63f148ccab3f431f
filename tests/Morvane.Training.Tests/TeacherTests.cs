namespace Morvane.Training.Tests;

public class TeacherTests
{
    [Fact]
    public void The_teacher_keeps_straight_on_an_empty_grid()
    {
        Assert.Equal(0, ScriptedTeacher.Decide(Observations.Free()));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(25, -1)]
    public void The_teacher_turns_toward_food(int col, int expectedSign)
    {
        // Columns below 15 lie to the left; a positive action turns counter-clockwise, to the left.
        var row = Observations.Free();
        for (var r = 18; r < 24; r++)
            row[Observations.Cell(col, r)] = 0.6f;
        Assert.Equal(expectedSign, Math.Sign(ScriptedTeacher.Decide(row)));
    }

    [Fact]
    public void The_teacher_turns_away_from_a_wall_ahead_toward_the_open_side()
    {
        var row = Observations.Free();
        // Outside of the arena ahead and on the right.
        for (var r = 18; r < 30; r++)
        {
            for (var c = 0; c < 30; c++)
                row[Observations.Cell(c, r)] = -0.2f;
        }
        for (var r = 0; r < 30; r++)
        {
            for (var c = 18; c < 30; c++)
                row[Observations.Cell(c, r)] = -0.2f;
        }
        Assert.True(ScriptedTeacher.Decide(row) > 0.5f);
    }
}
