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
        var clearStart = match.isBeginnerMatch && match.isSpawnPlayer && CanClearStart(countBot);
        for (var i = 0; i < countBot && listPosSpawn.Count > 0; i++)
        {
            var k = i == 0 && clearStart ? InnerCell() : GameRandom.Range(0, listPosSpawn.Count);
            var cell = listPosSpawn[k];
            var snake = SmartPool.Instance!.Spawn(botTemplate, Vector3.Zero, 0).GetComponent<SnakeController>()!;
            snake.id = i;
            snake.InitSnake(StartPoint(cell), true);
            snake.ForgetLastMatch();
            match.AddSnake(snake);
            listPosSpawn.RemoveAt(k);
            if (i == 0 && clearStart)
                KeepNeighboursEmpty(cell);
        }
    }

    // The player's cell and its eight neighbours stay to the player, if the other cells still hold every bot.
    private bool CanClearStart(int countBot) =>
        numberRandomX >= 3 && numberRandomY >= 3 && countSpawn - 9 >= countBot - 1;

    // A uniformly drawn cell off the grid's edge; every cell is still free when the player takes one.
    private int InnerCell()
    {
        var across = numberRandomX - 2;
        var r = GameRandom.Range(0, across * (numberRandomY - 2));
        return (1 + r / across) * numberRandomX + 1 + r % across;
    }

    private void KeepNeighboursEmpty(int cell)
    {
        int column = cell % numberRandomX, row = cell / numberRandomX;
        listPosSpawn.RemoveAll(c => Math.Abs(c % numberRandomX - column) <= 1 && Math.Abs(c / numberRandomX - row) <= 1);
    }

    private Vector3 StartPoint(int cell)
    {
        // With 6 columns, cell 8 is column 2, row 1; cells are 26 wide, so its centre is (-13,
        // -39) before the jitter.
        var column = cell % numberRandomX;
        var row = cell / numberRandomX;
        return new Vector3(
            deltaSpawn.X * (column + 0.5f) - 78 + GameRandom.Range(-numberRandom2.X, numberRandom2.X),
            deltaSpawn.Y * (row + 0.5f) - 78 + GameRandom.Range(-numberRandom2.Y, numberRandom2.Y),
            0);
    }
}
