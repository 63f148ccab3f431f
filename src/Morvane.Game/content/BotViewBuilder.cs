/*
 * Creates the BotView component under the game manager, gives it its sprites and the arena camera,
 * and optionally builds a legend card for it. The card's root and its readout label are stored in
 * the view, which can then show, hide and rewrite them. The remaining legend is fixed text with
 * colour swatches, laid out by Row from the top of the card downwards.
 */
using static Morvane.ScreenKit;

namespace Morvane;

/// <summary>
/// Wires the developer's bot view beside the managers and, with the screens, its legend: a small
/// card below the minimap naming the watched bot, its choice, and what each colour means.
/// </summary>
internal static class BotViewBuilder
{
    // Just over the HUD: the match's popups (name, revive, result) cover it as they cover the arena.
    public const int LegendOrder = 1;
    private const float Width = 400f;
    private const float RowHeight = 30f;

    public static BotView Build(MorvaneGame game, bool withLegend)
    {
        var holder = game.gameManager.gameObject.CreateChild("BotView");
        var view = holder.AddComponent<BotView>();
        view.cellSprite = SpriteCatalog.Find(FxSprites.WHITE);
        view.arrowSprite = SpriteCatalog.Find(FxSprites.DIRECTION_ARROW);
        view.view = game.arenaCamera;
        // Without the legend, view.legend and view.readout are not assigned here, so code using
        // them must allow for that.
        if (withLegend)
            BuildLegend(view);
        return view;
    }

    private static void BuildLegend(BotView view)
    {
        var canvas = Canvas("BotViewCanvas", LegendOrder).transform;
        var card = Place(canvas, "BotViewLegend", TopLeft, new Vector2(30, -345), new Vector2(Width, 300));
        Picture(card, PanelFrame, Glass);
        // The card starts hidden; the view holds it through legend and can switch it on.
        card.gameObject.SetActive(false);
        view.legend = card.gameObject;
        Label(Place(card.transform, "Title", TopLeft, new Vector2(18, -10), new Vector2(Width - 36, 34)), $"BOT VIEW  ·  {view.toggleKey}", 26, TextAnchor.MiddleLeft, Accent);
        // Ends at -110, which leaves 8 units before the first row at -118.
        view.readout = Label(Place(card.transform, "Readout", TopLeft, new Vector2(18, -46), new Vector2(Width - 36, 64)), BotView.NO_BOT, 22, TextAnchor.UpperLeft, Color.white);
        // The numbers in these texts are plain copies of grid values, so they need editing by hand
        // if the grid's scale changes.
        var rows = new (string Text, Color First, Color? Second)[]
        {
            ("mark ahead of a head (10)", BotViewPalette.Mark, null),
            ("food (full at 5)", BotViewPalette.Food.WithAlpha(0.85f), null),
            ("body: small to large (-1 to -1.5)", BotViewPalette.SmallBody, BotViewPalette.LargeBody),
            ("outside the arena (-0.2)", BotViewPalette.Outside, null),
            ("heading it chose (orange: sprint)", BotViewPalette.Heading, BotViewPalette.HeadingSprint),
        };
        // Rows are 34 apart, from -118 to -254, and the last one ends at -284 on a card 300 high.
        // A sixth would end at -318, so adding one means a taller card.
        for (var i = 0; i < rows.Length; i++)
            Row(card.transform, -118 - i * (RowHeight + 4), rows[i].Text, rows[i].First, rows[i].Second);
    }

    private static void Row(Transform card, float y, string text, Color first, Color? second)
    {
        Fill(Place(card, "Swatch", TopLeft, new Vector2(18, y - 4), new Vector2(22, 22)), first);
        // The second swatch is optional, but the text begins at 76 either way, so the meanings
        // line up in one column.
        if (second is { } other)
            Fill(Place(card, "Swatch2", TopLeft, new Vector2(44, y - 4), new Vector2(22, 22)), other);
        Label(Place(card, "Meaning", TopLeft, new Vector2(76, y), new Vector2(Width - 94, RowHeight)), text, 21, TextAnchor.MiddleLeft, Muted);
    }
}
