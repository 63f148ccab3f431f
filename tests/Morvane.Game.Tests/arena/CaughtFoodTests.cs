namespace Morvane.Tests.Arena;

/// <summary>
/// A snake lists each pick-up it touches once, and a death lets go of everything it listed,
/// also for a snake made past the 64 that get a mark on the pick-ups.
/// </summary>
public class CaughtFoodTests
{
    public static TheoryData<int> SnakesMadeBefore => new() { 0, 80 };

    [Theory]
    [MemberData(nameof(SnakesMadeBefore))]
    public void Each_life_lets_go_of_what_it_pulled_and_a_new_life_catches_it_again(int madeBefore)
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity, withPlayer: false);
        var others = world.Match.listSnake.Where(other => other.gameObject.activeSelf).ToList();
        for (var i = 0; i < madeBefore; i++)
            others.Add(world.SpawnSnake(new Vector3(-70, -70 + i, 0), id: 100 + i));
        var snake = world.SpawnSnake(new Vector3(60, 0, 0), id: 99);
        var pellets = world.ActivePellets().Take(3).ToArray();

        for (var life = 0; life < 3; life++)
        {
            // Every other snake lists them first: a mark shared with any of them would keep this one from
            // listing them, and its death would leave them pulled.
            foreach (var pellet in pellets)
            {
                foreach (var other in others)
                    other.EatTrigger(pellet.gameObject);
                snake.EatTrigger(pellet.gameObject);
                snake.EatTrigger(pellet.gameObject);
                Assert.NotNull(pellet.target);
            }

            Die(snake);

            Assert.All(pellets, pellet =>
            {
                Assert.Null(pellet.target);
                Assert.False(pellet.enabled);
            });
            Assert.Empty(snake.listCurrentFood);
            snake.gameObject.SetActive(true);
            snake.isDie = false;
            snake.InitSnake(new Vector3(60, 0, 0), true);
        }
    }

    [Fact]
    public void A_snake_lists_a_pick_up_once_however_often_it_touches_it_and_others_list_it_too()
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity, withPlayer: false);
        var (first, second) = (world.SpawnSnake(new Vector3(60, 0, 0), id: 98), world.SpawnSnake(new Vector3(-60, 0, 0), id: 99));
        var pellet = world.ActivePellets()[0];

        for (var touch = 0; touch < 5; touch++)
        {
            first.EatTrigger(pellet.gameObject);
            second.EatTrigger(pellet.gameObject);
        }
        Die(second);
        second.gameObject.SetActive(true);
        second.isDie = false;
        second.InitSnake(new Vector3(-60, 0, 0), true);
        second.EatTrigger(pellet.gameObject);

        Assert.Equal(1, first.listCurrentFood.Count(food => food == pellet));
        Assert.Equal(1, second.listCurrentFood.Count(food => food == pellet));
    }

    private static void Die(SnakeController snake)
    {
        snake.isDie = true;
        snake.UpdateStateDie();
        Assert.False(snake.gameObject.activeSelf);
    }
}
