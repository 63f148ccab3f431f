namespace Morvane;

/// <summary>Creates the match's snakes from the pool and places them on the start grid.</summary>
public sealed class SpawnBotManager : Behaviour
{
    public GameObject botTemplate = null!;
    public int numberRandomX = 6;
    public int numberRandomY = 6;
    public Vector2 numberRandom2 = new(0.5f, 0.5f);
    public int countSpawn;
    public Vector2 deltaSpawn;
    public readonly List<int> listPosSpawn = new();

    /// <summary>Places min(<paramref name="countBot"/>, cells) snakes, one per random free cell.</summary>
    public void SpawnStart(int countBot)
    {
        countSpawn = numberRandomX * numberRandomY;
        deltaSpawn = new Vector2(156f / numberRandomX, 156f / numberRandomY);
        listPosSpawn.Clear();
        for (var c = 0; c < countSpawn; c++)
            listPosSpawn.Add(c);
        var match = GamePlayManager.Instance!;
        for (var i = 0; i < countBot && listPosSpawn.Count > 0; i++)
        {
            var k = GameRandom.Range(0, listPosSpawn.Count);
            var cell = listPosSpawn[k];
            var snake = SmartPool.Instance!.Spawn(botTemplate, Vector3.Zero, 0).GetComponent<SnakeController>()!;
            snake.id = i;
            snake.InitSnake(StartPoint(cell), true);
            snake.ForgetLastMatch();
            match.AddSnake(snake);
            listPosSpawn.RemoveAt(k);
        }
    }

    private Vector3 StartPoint(int cell)
    {
        var column = cell % numberRandomX;
        var row = cell / numberRandomX;
        return new Vector3(
            deltaSpawn.X * (column + 0.5f) - 78 + GameRandom.Range(-numberRandom2.X, numberRandom2.X),
            deltaSpawn.Y * (row + 0.5f) - 78 + GameRandom.Range(-numberRandom2.Y, numberRandom2.Y),
            0);
    }
}
