namespace Morvane;

/// <summary>
/// A hash of the match state that play decides and the player sees (snakes, their names and
/// skins, their bodies and scores, the pick-ups on the floor): a change meant only for speed can
/// be checked to play the same match, and a replay to have shown the match it recorded.
/// </summary>
public static class MatchFingerprint
{
    public static ulong Of(GamePlayManager match)
    {
        var hash = new Fnv();
        foreach (var snake in match.listSnake)
        {
            hash.Add(snake.gameObject.activeSelf);
            hash.Add(snake.nameSnake);
            hash.Add(snake.skinId);
            hash.Add(snake.score);
            hash.Add(snake.rank);
            hash.Add(snake.killEnemyNumber);
            hash.Add(snake.headSnake.transform.position);
            hash.Add(snake.headSnake.transform.rotation);
            foreach (var p in snake.listPosBody.AsSpan())
                hash.Add(p);
            snake.SyncBodyTransforms();
            foreach (var segment in snake.bodySnakeChild)
            {
                hash.Add(segment.transform.position);
                hash.Add(segment.transform.rotation);
            }
        }
        foreach (var food in Scene.FindObjectsOfType<FoodBase>())
        {
            hash.Add(food.transform.position);
            hash.Add(food.score);
            hash.Add(food.enabled);
        }
        return hash.Value;
    }

    // HashCode is seeded per process; runs are compared across processes.
    private struct Fnv
    {
        private ulong value;

        public readonly ulong Value => value;

        public void Add(bool v) => Add(v ? 1u : 0u);

        public void Add(int v) => Add((uint)v);

        public void Add(string v)
        {
            Add(v.Length);
            foreach (var c in v)
                Add((uint)c);
        }

        public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));

        public void Add(Vector2 v)
        {
            Add(v.X);
            Add(v.Y);
        }

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(uint v)
        {
            if (value == 0)
                value = 14695981039346656037UL;
            value = (value ^ v) * 1099511628211UL;
        }
    }
}
