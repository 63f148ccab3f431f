namespace Morvane.Engine;

/// <summary>Loads of the house network in flight: each finishes after its delay in real seconds.</summary>
internal sealed class HouseLoadQueue
{
    private readonly List<(float left, Action finish)> loads = new();

    public int count => loads.Count;

    public void Add(float seconds, Action finish) => loads.Add((MathF.Max(0f, seconds), finish));

    public void Tick(float unscaledSeconds)
    {
        for (var i = 0; i < loads.Count; i++)
        {
            var (left, finish) = loads[i];
            left -= unscaledSeconds;
            if (left > 0)
            {
                loads[i] = (left, finish);
                continue;
            }
            loads.RemoveAt(i--);
            finish();
        }
    }
}
