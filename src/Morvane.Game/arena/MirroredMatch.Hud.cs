namespace Morvane;

// What the screens read of a mirrored match: the top list and every snake's place from the
// arena's summary, the minimap's dots for the snakes out of view, the names (humans marked when
// the player asks) and the power-ups the ticket brought.
public sealed partial class MirroredMatch
{
    /// <summary>The colour of a human's name and map dot while <see cref="PlayerData.MarkHumans"/> is on.</summary>
    public static readonly Color HumanMark = new(0.45f, 0.85f, 1f);

    private readonly List<SpriteRenderer> mapDots = new();
    private GameObject? mapDotsRoot;

    public OnlinePowerups powerups { get; }

    /// <summary>The player's place in the arena: from the summary while alive (it lists the living best first), the death's once dead; 0 before the first summary.</summary>
    public int ownPlace
    {
        get
        {
            if (death != null)
                return death.place;
            return PlaceOf(client.ownId);
        }
    }

    /// <summary>Fills <paramref name="rows"/> with the arena's ten best; the player below them takes a last row with its own place.</summary>
    public void FillTopList(List<TopListRow> rows)
    {
        rows.Clear();
        var summary = client.summary;
        var ownListed = false;
        for (var i = 0; i < summary.topCount; i++)
        {
            var (id, score) = summary.top[i];
            var own = id == client.ownId;
            ownListed |= own;
            rows.Add(new TopListRow(i + 1, own ? OwnName() : NameOf(id), own && death != null ? death.score : score, own, false));
        }
        var player = match.snakePlayer;
        var place = ownPlace;
        if (!ownListed && player != null && place > 0)
            rows.Add(new TopListRow(place, player.nameSnake, (int)player.score, true, death != null));
    }

    /// <summary>Every drawn snake takes its place in the arena's ranking (the crown goes to its leader).</summary>
    public void SetRanks()
    {
        foreach (var (id, snake) in shown)
            snake.SetRank(PlaceOf(id) is > 0 and var place ? place : SnapshotFrame.MaxSnakes);
        var player = match.snakePlayer;
        if (player != null && ownPlace > 0)
            player.SetRank(ownPlace);
    }

    private int PlaceOf(byte id)
    {
        var summary = client.summary;
        for (var i = 0; i < summary.dotCount; i++)
        {
            if (summary.dots[i].id == id)
                return i + 1;
        }
        return 0;
    }

    private string OwnName() => match.snakePlayer?.nameSnake ?? "";

    private string NameOf(byte id) => client.Roster.TryGetValue(id, out var entry) ? entry.name : "";

    /// <summary>A slot shows a roster entry: its name and skin, and the human mark when asked for.</summary>
    private void Dress(SnakeController snake, in RosterEntry entry)
    {
        snake.nameSnake = entry.name;
        var catalogue = match.skinSpriteConfig;
        var skin = Math.Clamp(entry.skin, 0, Math.Max(catalogue.skinSprites.Count - 1, 0));
        snake.skinId = skin;
        snake.skinSprite = catalogue.GetSkinSprite(skin);
        snake.headSnake.sortingOrder = -skin * 1000;
        snake.nameColor = entry.human && PlayerData.MarkHumans ? HumanMark : Color.white;
        snake.SetRank(snake.rank);
        if (snake.miniMap != null)
            snake.miniMap.color = snake.nameColor;
    }

    /// <summary>A player who took a bot's snake renames it: drawn slots follow the roster.</summary>
    private void FollowRoster()
    {
        foreach (var (id, snake) in shown)
        {
            if (client.Roster.TryGetValue(id, out var entry) && entry.name != snake.nameSnake)
                Dress(snake, entry);
        }
    }

    /// <summary>The summary's snakes out of view show on the minimap as dots where the arena last put them.</summary>
    private void DrawMapDots()
    {
        var template = match.snakePlayer?.miniMap;
        if (template == null)
            return;
        mapDotsRoot ??= new GameObject("ArenaMapDots");
        var summary = client.summary;
        var used = 0;
        for (var i = 0; i < summary.dotCount; i++)
        {
            var (id, x, y) = summary.dots[i];
            if (id == client.ownId || (shown.TryGetValue(id, out var drawn) && drawn.gameObject.activeSelf))
                continue;
            var dot = MapDot(used++, template);
            dot.transform.position = new Vector3(ArenaSummary.Fine(x), ArenaSummary.Fine(y), 0);
            dot.color = client.Roster.TryGetValue(id, out var entry) && entry.human && PlayerData.MarkHumans ? HumanMark : Color.white;
        }
        for (var i = used; i < mapDots.Count; i++)
        {
            if (mapDots[i].gameObject.activeSelf)
                mapDots[i].gameObject.SetActive(false);
        }
    }

    // The dots look like the snakes' own markers (the minimap's picture, its size on the map).
    private SpriteRenderer MapDot(int index, SpriteRenderer template)
    {
        if (index == mapDots.Count)
        {
            var made = new GameObject("Dot", mapDotsRoot!.transform) { layer = template.gameObject.layer };
            mapDots.Add(made.AddComponent<SpriteRenderer>());
        }
        var dot = mapDots[index];
        if (dot.sprite != template.sprite)
        {
            dot.sprite = template.sprite;
            dot.sortingLayer = template.sortingLayer;
            dot.transform.localScale = template.transform.localScale;
        }
        if (!dot.gameObject.activeSelf)
            dot.gameObject.SetActive(true);
        return dot;
    }

    private void ClearMapDots()
    {
        if (mapDotsRoot != null)
            EngineObject.Destroy(mapDotsRoot);
        mapDotsRoot = null;
        mapDots.Clear();
    }

    private void OnFinished(MatchResultNotice result) => powerups.Settle();
}
