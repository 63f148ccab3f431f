using Morvane.Arena;

namespace Morvane.ArenaLoad;

/// <summary>
/// The arena's own picture, recorded on its tick thread when the arena runs in this process: every
/// head at every tick (the last 512), and every body once a second (the last 16), to measure
/// how far the clients' interpolated heads and rebuilt bodies lie from it.
/// </summary>
public sealed class Truth
{
    private const int Ticks = 512;
    private readonly Vector2[,] heads = new Vector2[Ticks, 256];
    private readonly bool[,] alive = new bool[Ticks, 256];
    private readonly uint[] tickAt = new uint[Ticks];
    private readonly Dictionary<uint, Dictionary<byte, Vector2[]>> bodies = new();
    private readonly object gate = new();

    public void Record(ArenaServer server)
    {
        var tick = server.arena.tick;
        lock (gate)
        {
            var slot = (int)(tick % Ticks);
            tickAt[slot] = tick;
            foreach (var snake in server.arena.match.listSnake)
            {
                var p = snake.headSnake.transform.position;
                heads[slot, snake.id] = new Vector2(p.X, p.Y);
                alive[slot, snake.id] = snake.gameObject.activeSelf;
            }
            if (tick % ArenaProtocol.TickRate != 0)
                return;
            var all = new Dictionary<byte, Vector2[]>();
            foreach (var snake in server.arena.match.listSnake)
            {
                if (snake.gameObject.activeSelf)
                    all[(byte)snake.id] = snake.listPosBody.AsSpan().ToArray();
            }
            bodies[tick] = all;
            bodies.Remove(tick - 16 * ArenaProtocol.TickRate);
        }
    }

    /// <summary>The head of <paramref name="id"/> at a (fractional) tick, between the two ticks around it.</summary>
    public Vector2? HeadAt(byte id, double tick)
    {
        var t0 = (uint)Math.Floor(tick);
        lock (gate)
        {
            int a = (int)(t0 % Ticks), b = (int)((t0 + 1) % Ticks);
            if (tickAt[a] != t0 || tickAt[b] != t0 + 1 || !alive[a, id] || !alive[b, id])
                return null;
            return Vector2.Lerp(heads[a, id], heads[b, id], (float)(tick - t0));
        }
    }

    public Vector2[]? BodyAt(uint tick, byte id)
    {
        lock (gate)
            return bodies.TryGetValue(tick, out var all) && all.TryGetValue(id, out var body) ? body : null;
    }
}
