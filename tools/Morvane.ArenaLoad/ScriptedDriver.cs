namespace Morvane.ArenaLoad;

/// <summary>A scripted player: wanders on a slow wave, turns back toward the middle near the border, sprints now and then.</summary>
public sealed class ScriptedDriver : IDriver
{
    private const float Inner = 62f;
    private readonly double phase;

    public ScriptedDriver(int seed) => phase = seed * 0.7;

    public (Vector2 direction, bool sprint) Decide(ClientPicture picture, double nowSeconds)
    {
        if (picture.Own is not { } own)
            return (Vector2.Zero, false);
        var head = own.Head;
        if (Math.Abs(head.X) > Inner || Math.Abs(head.Y) > Inner)
            return (-head, false);
        var angle = phase + nowSeconds * 0.6 + Math.Sin(nowSeconds * 0.23 + phase) * 2;
        return (new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)), (int)(nowSeconds + phase) % 9 == 0);
    }
}
