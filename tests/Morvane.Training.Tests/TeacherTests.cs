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

    [Fact]
    public void The_teacher_does_not_take_the_point_ahead_of_an_enemy_head_for_food()
    {
        // An enemy coming down on the left: its body and, just ahead of its head, the full-strength marker.
        var row = Observations.Free();
        for (var r = 20; r < 30; r++)
            row[Observations.Cell(11, r)] = -1.2f;
        row[Observations.Cell(11, 18)] = 1;
        row[Observations.Cell(12, 18)] = 1;
        // Plain food to the right.
        for (var r = 18; r < 22; r++)
            row[Observations.Cell(19, r)] = 0.2f;
        Assert.True(ScriptedTeacher.Decide(row) < 0, "the teacher should turn right, to the food, away from the enemy head");
    }

    [Fact]
    public void The_teacher_goes_for_rich_remains_away_from_bodies()
    {
        // A line of full-strength cells with no body near: the remains of a dead snake.
        var row = Observations.Free();
        for (var r = 19; r < 26; r++)
            row[Observations.Cell(8, r)] = 1;
        for (var r = 18; r < 22; r++)
            row[Observations.Cell(19, r)] = 0.2f;
        Assert.True(ScriptedTeacher.Decide(row) > 0.5f);
    }

    [Fact]
    public void The_teacher_leaves_food_that_lies_beyond_a_body_across_its_way()
    {
        // Rich food straight ahead behind a wall of body; open space to the left.
        var row = Observations.Free();
        for (var c = 13; c < 30; c++)
            row[Observations.Cell(c, 18)] = -1.1f;
        for (var r = 20; r < 24; r++)
            row[Observations.Cell(15, r)] = 0.8f;
        Assert.True(ScriptedTeacher.Decide(row) > 0.5f, "the teacher should turn left, around the body");
    }
}
