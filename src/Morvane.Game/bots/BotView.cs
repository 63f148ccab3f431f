using System.Globalization;
using Morvane.Agents;

namespace Morvane;

/// <summary>
/// A developer's view of what the bot nearest the pointer perceives: its grid, turned with its
/// head, coloured from the very observation row its policy read at its last decision, with an
/// arrow along the heading that decision chose (orange when it chose to sprint) and a legend.
/// Off by default; the toggle key (F3) or the window's --bot-view switches it. While off no bot
/// is watched and nothing is drawn; the cells are made the first time it is switched on.
/// </summary>
public sealed class BotView : Behaviour, IDecisionObserver
{
    public const string WAITING = "waiting for its next decision";
    public const string NO_BOT = "no thinking bot near the pointer";
    private const float CellFill = 0.9f;
    private const float ArrowLength = 4f;
    private const float ShaftWidth = 0.14f;
    private const float TipSize = 1.1f;
    // Over the snakes and their effects, under the names.
    private const int SortingOrder = 500;

    public KeyCode toggleKey = KeyCode.F3;
    public Sprite? cellSprite;
    public Sprite? arrowSprite;

    /// <summary>The camera whose pointer position picks the bot (the arena's).</summary>
    public Camera? view;

    /// <summary>The legend panel and its line about the watched bot; absent without the screens.</summary>
    public GameObject? legend;
    public Text? readout;

    public readonly PerceptionSnapshot shown = new();

    private GameObject? gridRoot;
    private SpriteRenderer[] cells = Array.Empty<SpriteRenderer>();
    private SpriteRenderer? shaft;
    private SpriteRenderer? tip;
    private SnakeAgent7? watchedAgent;
    private Vector2 pointerWorld;

    public bool isOn { get; private set; }

    public SnakeController? watched { get; private set; }

    /// <summary>The drawn cells, in grid index order (row × 30 + column); empty before the first switch on.</summary>
    public IReadOnlyList<SpriteRenderer> drawnCells => cells;

    /// <summary>Whether the grid of a decision is on screen now.</summary>
    public bool isDrawing => gridRoot != null && gridRoot.activeSelf;

    public SpriteRenderer? headingArrow => tip;

    public void SetOn(bool on)
    {
        if (on == isOn)
            return;
        isOn = on;
        if (on)
        {
            Build();
            Debug.Log($"Bot view on: it shows what the bot nearest the pointer perceives; {toggleKey} hides it");
            return;
        }
        Watch(null);
        legend?.SetActive(false);
    }

    /// <summary>
    /// The bot whose head lies nearest <paramref name="point"/> among those that think now (alive,
    /// their agent running); never the player. Of two at the same distance the earlier in the
    /// list stays.
    /// </summary>
    public static SnakeController? NearestBot(IReadOnlyList<SnakeController> snakes, Vector2 point)
    {
        SnakeController? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < snakes.Count; i++)
        {
            var snake = snakes[i];
            if (!Thinks(snake))
                continue;
            var distance = (PerceptionRules.Flat(snake.headSnake.transform.position) - point).LengthSquared();
            if (distance < bestDistance)
            {
                best = snake;
                bestDistance = distance;
            }
        }
        return best;
    }

    public void Decided(Agent agent, ReadOnlySpan<float> observations, ReadOnlySpan<float> actions)
    {
        if (agent != watchedAgent || observations.Length != shown.observations.Length)
            return;
        shown.Capture(watchedAgent, observations, actions);
        Draw();
        Describe();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey))
            SetOn(!isOn);
        if (isOn)
            Follow();
    }

    protected override void OnDisable() => Watch(null);

    private static bool Thinks(SnakeController snake) =>
        !snake.isPlayer && !snake.isDie && snake.gameObject.activeInHierarchy && snake.ai is { activeInHierarchy: true };

    private void Follow()
    {
        var match = GamePlayManager.Instance;
        var playing = match != null && match.isActiveAndEnabled;
        legend?.SetActive(playing);
        if (!playing)
        {
            Watch(null);
            return;
        }
        if (view != null && Input.State.pointerPresent)
            pointerWorld = PerceptionRules.Flat(view.ScreenToWorldPoint(Input.mousePosition));
        var bot = NearestBot(match!.listSnake, pointerWorld);
        if (bot != watched)
            Watch(bot);
    }

    private void Watch(SnakeController? bot)
    {
        if (watchedAgent != null && watchedAgent.DecisionObserver == this)
            watchedAgent.DecisionObserver = null;
        watched = bot;
        watchedAgent = bot?.ai?.GetComponent<SnakeAgent7>();
        if (watchedAgent != null)
            watchedAgent.DecisionObserver = this;
        shown.Clear();
        gridRoot?.SetActive(false);
        Describe();
    }

    private void Build()
    {
        if (gridRoot != null)
            return;
        gridRoot = gameObject.CreateChild("BotViewGrid");
        gridRoot.SetActive(false);
        cells = new SpriteRenderer[TurningGrid.CELLS];
        var cellScale = CellScale(TurningGrid.DELTA_CELL * CellFill);
        for (var i = 0; i < cells.Length; i++)
        {
            var cell = gridRoot.CreateChild("Cell");
            var column = i % TurningGrid.SIDE - TurningGrid.SIZE;
            var row = i / TurningGrid.SIDE - TurningGrid.SIZE;
            cell.transform.localPosition = new Vector3(column * TurningGrid.DELTA_CELL, row * TurningGrid.DELTA_CELL, 0);
            cell.transform.localScale = new Vector3(cellScale, cellScale, 1);
            cells[i] = Dress(cell, cellSprite);
        }
        shaft = Dress(gridRoot.CreateChild("HeadingShaft"), cellSprite);
        tip = Dress(gridRoot.CreateChild("HeadingTip"), arrowSprite);
    }

    private SpriteRenderer Dress(GameObject part, Sprite? sprite)
    {
        var renderer = part.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayer = GameLayers.SortEffects;
        renderer.sortingOrder = SortingOrder;
        return renderer;
    }

    // A sprite's side in world units at scale 1; a missing picture counts as one unit.
    private float CellScale(float side) => cellSprite is { } sprite ? side * sprite.PixelsPerUnit / sprite.Width : side;

    private void Draw()
    {
        if (gridRoot == null)
            return;
        gridRoot.transform.SetPositionAndUp(new Vector3(shown.centre, 0), shown.heading);
        for (var i = 0; i < cells.Length; i++)
            cells[i].color = BotViewPalette.Of(shown.observations[i], shown.grid[i]);
        DrawHeading();
        gridRoot.SetActive(true);
    }

    // The arrow is a child of the turned grid, so it is laid out in the grid's frame: up is the heading.
    private void DrawHeading()
    {
        var turn = shown.turn * (MathF.PI / 180f);
        var local = new Vector2(-MathF.Sin(turn), MathF.Cos(turn));
        var colour = shown.sprint ? BotViewPalette.HeadingSprint : BotViewPalette.Heading;
        var shaftSide = CellScale(1f);
        shaft!.transform.SetLocalPositionAndRotation(new Vector3(local * (ArrowLength * 0.5f), 0), shown.turn);
        shaft.transform.localScale = new Vector3(ShaftWidth * shaftSide, ArrowLength * shaftSide, 1);
        shaft.color = colour;
        var tipSide = arrowSprite is { } sprite ? TipSize * sprite.PixelsPerUnit / sprite.Width : TipSize;
        tip!.transform.SetLocalPositionAndRotation(new Vector3(local * ArrowLength, 0), shown.turn);
        tip.transform.localScale = new Vector3(tipSide, tipSide, 1);
        tip.color = colour;
    }

    private void Describe()
    {
        if (readout == null || !isOn)
            return;
        readout.text = watched == null ? NO_BOT : $"{watched.nameSnake}: {Choice()}";
    }

    private string Choice()
    {
        if (shown.decisions == 0)
            return WAITING;
        var turn = shown.turn;
        var side = MathF.Abs(turn) < 0.5f ? "straight on" : string.Format(CultureInfo.InvariantCulture, "turn {0:0}° {1}", MathF.Abs(turn), turn > 0 ? "left" : "right");
        var action = shown.action.ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture);
        return $"action {action}, {side}, {(shown.sprint ? "sprint" : "no sprint")}";
    }
}
