using Morvane;

namespace Morvane.Bench.Match;

/// <summary>
/// <c>-- food-in-view [minutes] [seed]</c>: plays the scripted match on a 1280 × 720 screen and,
/// once a simulated second, counts the pellets inside the arena camera's visible rectangle
/// (and on the whole floor), then prints the median, quartiles and extremes per minute and over
/// the whole run. What a player sees of the food supply, reproducible from the seed.
/// </summary>
internal static class FoodInView
{
    private const int FramesPerSample = 60;

    public static void Run(string[] args)
    {
        var minutes = args.Length > 1 ? int.Parse(args[1]) : 10;
        var seed = args.Length > 2 ? int.Parse(args[2]) : 11;
        JobScheduler.Configure(1);
        using var match = new ScriptedMatch(seed);
        var food = match.Game.foodManager.transform;
        var cam = match.Game.arenaCamera;
        var inView = new List<int>();
        var onFloor = new List<int>();
        var cells = new CellRefills(match.Game.foodManager);
        Console.WriteLine($"seed {seed}, screen {Device.screenWidth}x{Device.screenHeight} (the headless default), {minutes} simulated minutes, one sample a second");
        for (var m = 1; m <= minutes; m++)
        {
            var minuteFrom = inView.Count;
            var refilled = cells.Total;
            for (var s = 0; s < 60; s++)
            {
                for (var f = 0; f < FramesPerSample; f++)
                {
                    match.Run(1);
                    cells.Count();
                }
                inView.Add(CountInView(food, cam));
                onFloor.Add(CountActive(food));
            }
            var minute = inView.GetRange(minuteFrom, inView.Count - minuteFrom);
            Console.WriteLine($"minute {m,2}: in view {Summary(minute)}; on the floor median {Median(onFloor.GetRange(minuteFrom, 60))}; cells refilled {cells.Total - refilled}; view {ViewWidth(cam):F1} x {2 * cam.orthographicSize:F1}");
        }
        Console.WriteLine($"all {minutes} minutes: in view {Summary(inView)}; on the floor median {Median(onFloor)}; cells refilled {cells.Total / (double)minutes:F0} a minute");
    }

    /// <summary>Pellets whose centre lies inside the camera's visible world rectangle.</summary>
    public static int CountInView(Transform food, Camera cam)
    {
        var centre = cam.transform.position;
        var halfHeight = cam.orthographicSize;
        var halfWidth = ViewWidth(cam) * 0.5f;
        var count = 0;
        for (var i = 0; i < food.childCount; i++)
        {
            var pellet = food.GetChild(i);
            if (!pellet.gameObject.activeSelf)
                continue;
            var p = pellet.position;
            if (MathF.Abs(p.X - centre.X) <= halfWidth && MathF.Abs(p.Y - centre.Y) <= halfHeight)
                count++;
        }
        return count;
    }

    private static float ViewWidth(Camera cam) => 2 * cam.orthographicSize * cam.pixelWidth / cam.pixelHeight;

    private static int CountActive(Transform food)
    {
        var count = 0;
        for (var i = 0; i < food.childCount; i++)
            if (food.GetChild(i).gameObject.activeSelf)
                count++;
        return count;
    }

    private static string Summary(List<int> samples)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return $"median {Median(sorted)}, quartiles {sorted[sorted.Length / 4]}-{sorted[3 * sorted.Length / 4]}, min {sorted[0]}, max {sorted[^1]}";
    }

    private static double Median(IReadOnlyList<int> samples)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
    }
}
