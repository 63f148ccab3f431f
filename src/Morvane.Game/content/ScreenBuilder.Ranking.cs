/*
 * Builds the full-screen ranking in code and hands its parts to a RankingPanel, which receives the
 * tabs, their highlights, the list and the empty note. BuildRanking works from the outside in: the
 * root, the tabs, the scrolling list and last the panel component, once all it refers to exists.
 * BuildRankingRow is passed along as the recipe for the row template, and it relies on Crown for
 * the two crowns and on BuildPreviewSnake for the skin.
 */
using static Morvane.ScreenKit;

namespace Morvane;

/// <summary>The ranking screen: a title, three tabs, the back button and the list of rows.</summary>
internal static partial class ScreenBuilder
{
    private static readonly Color Silver = new(0.82f, 0.86f, 0.94f, 1f);
    private static readonly Color OwnRow = new(0.16f, 0.42f, 0.26f, 0.95f);
    private static readonly Color RowColor = new(0.12f, 0.14f, 0.22f, 0.96f);
    /// <summary>
    /// Index i means the same tab in TabNames, TabCaptions, onMode and the three button fields set
    /// in BuildRanking, so a new order has to be applied to all of them. These strings go into
    /// object names, such as DailyTab.
    /// </summary>
    private static readonly string[] TabNames = { "Daily", "Weekly", "All time" };
    // Captions in capitals, as on every other full screen.
    private static readonly string[] TabCaptions = { "DAILY", "WEEKLY", "ALL TIME" };

    private const float RankingListWidth = 1240f;
    private const float RankingListHeight = 700f;
    private const int RowSegments = 6;

    private static RankingPanel BuildRanking(Transform canvas)
    {
        var root = PanelRoot(canvas, "RankingPanel");
        Fill(root, Backdrop, catchesPointer: true);
        Label(Place(root.transform, "Title", TopCentre, new Vector2(0, -40), new Vector2(1000, 110)), "RANKING", 84, TextAnchor.MiddleCenter, Color.white);
        var back = Button(root.transform, "Back", "BACK", TopLeft, new Vector2(40, -40), new Vector2(240, 110), Secondary);

        var highlights = new GameObject[3];
        var tabs = new Button[3];
        for (var i = 0; i < 3; i++)
        {
            // The middle tab is centred: x is -420, 0 and 420, and tabs 390 wide leave 30 between
            // them.
            var x = (i - 1) * 420f;
            // The glow is created before its tab so that it lies behind it; at 404 by 126 against
            // 390 by 110 it shows as a thin rim.
            var glow = Place(root.transform, "OnMode" + i, TopCentre, new Vector2(x, -162), new Vector2(404, 126));
            Picture(glow, ButtonFrame, Accent);
            glow.gameObject.SetActive(false);
            highlights[i] = glow.gameObject;
            tabs[i] = Button(root.transform, TabNames[i] + "Tab", TabCaptions[i], TopCentre, new Vector2(x, -170), new Vector2(390, 110), Secondary);
        }

        var frame = Card(root.transform, "List", new Vector2(RankingListWidth + 24, RankingListHeight + 24), CardEdge);
        // The position goes to the parent of what Card returns, so that parent and the frame
        // inside it move down together. Moving the frame alone would shift it within its parent.
        frame.transform.parent!.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -150);
        var scroll = frame.gameObject.AddComponent<ScrollRect>();
        var viewport = Stretch(frame.transform, "Viewport", 8f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var listContent = RectTransform.Create("Content", viewport.transform);
        // Anchored along the viewport's top edge with the pivot at the top, so the content takes
        // the viewport's width and any added height extends downward.
        listContent.SetAnchors(new Vector2(0, 1), Vector2.One);
        listContent.pivot = new Vector2(0.5f, 1);
        scroll.viewport = viewport;
        scroll.content = listContent;
        scroll.horizontal = false;
        var list = frame.gameObject.AddComponent<RecyclingListView>();
        list.rowTemplate = GameObject.Template("RankingItem", BuildRankingRow);
        var empty = Label(Place(frame.transform, "Empty", Centre, Vector2.Zero, new Vector2(1100, 160)),
            "No scores yet: finish a match to enter the ranking", 40, TextAnchor.MiddleCenter, Muted);
        empty.gameObject.SetActive(false);

        var panel = root.gameObject.AddComponent<RankingPanel>();
        panel.onMode = highlights;
        panel.dailyButton = tabs[0];
        panel.weeklyButton = tabs[1];
        panel.allTimeButton = tabs[2];
        panel.backBtn = back;
        panel.rankingItemTemplate = list.rowTemplate;
        panel.content = listContent.transform;
        panel.Scroll = list;
        panel.emptyNote = empty.gameObject;
        return panel;
    }

    /// <summary>One row, 154 high: rank and crown, skin preview, name, score.</summary>
    private static void BuildRankingRow(GameObject row)
    {
        var rect = row.AddComponent<RectTransform>();
        var item = row.AddComponent<RankingItem>();
        item.back = Fill(Stretch(rect.transform, "Back", 6f), RowColor);
        // The row starts in the plain colour but carries both, so a reused row can be coloured
        // again for whoever it shows next.
        item.plainColor = RowColor;
        item.ownColor = OwnRow;

        var rank = Label(Place(rect.transform, "Rank", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(150, 100)), "", 50, TextAnchor.MiddleLeft, Color.white);
        item.rank = rank;
        // Both crowns take the same spot and start hidden, so a row should show one of them at
        // most.
        item.crown1 = Crown(rect.transform, "Crown1", Gold);
        item.crown2 = Crown(rect.transform, "Crown2", Silver);

        // The shop's preview snake, head, body and tail, small enough for a row.
        item.snakeUI = BuildPreviewSnake(Place(rect.transform, "SnakeUI", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(200, 100)), 0.85f, RowSegments);

        item.playerName = Label(Place(rect.transform, "PlayerName", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(480, 0), new Vector2(480, 100)), "", 46, TextAnchor.MiddleLeft, Color.white);
        item.score = Label(Place(rect.transform, "Score", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(300, 100)), "", 50, TextAnchor.MiddleRight, Gold);
    }

    private static GameObject Crown(Transform row, string name, Color tint)
    {
        var crown = Place(row, name, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(130, 28), new Vector2(84, 56));
        Picture(crown, FxSprites.CROWN, tint);
        crown.gameObject.SetActive(false);
        return crown.gameObject;
    }
}
