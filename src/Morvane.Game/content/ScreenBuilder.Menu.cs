using static Morvane.ScreenKit;

namespace Morvane;

// Shared pieces of the menu screens: the animated panel root, icon buttons with badges, the coin
// counter, the preview snake, lock overlays and quest bars.
internal static partial class ScreenBuilder
{
    private static readonly Color BadgeColor = new(1f, 0.27f, 0.32f, 1f);
    private static readonly Color Festive = new(0.98f, 0.45f, 0.78f, 1f);
    private static readonly Color Lime = new(0.4f, 0.92f, 0.45f, 1f);

    /// <summary>A full-screen panel that fades in with its card growing into place.</summary>
    private static RectTransform AnimatedRoot(Transform canvas, string name, Color backdrop, out PanelAppear appear)
    {
        var root = PanelRoot(canvas, name);
        Fill(root, backdrop, catchesPointer: true);
        appear = root.gameObject.AddComponent<PanelAppear>();
        appear.group = root.gameObject.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>The menus' backdrop: deep blue with soft rings of light, so the screens never sit on flat black.</summary>
    private static void MenuBackdrop(Transform root)
    {
        Picture(Place(root, "GlowLeft", Centre, new Vector2(-640, 120), new Vector2(1100, 1100)), Ring, new Color(0.2f, 0.6f, 1f, 0.1f));
        Picture(Place(root, "GlowRight", Centre, new Vector2(700, -260), new Vector2(900, 900)), Ring, new Color(0.95f, 0.4f, 0.8f, 0.08f));
        Picture(Place(root, "GlowSmall", Centre, new Vector2(180, 380), new Vector2(420, 420)), Ring, new Color(0.4f, 0.95f, 0.5f, 0.07f));
    }

    /// <summary>A square button with an icon (when the catalogue has it) over a short caption.</summary>
    private static Button IconButton(Transform parent, string name, string caption, string? icon, Vector2 anchor, Vector2 position, Color color, float size = 170f)
    {
        var rect = Place(parent, name, anchor, position, new Vector2(size, size));
        Picture(rect, ButtonFrame, color, catchesPointer: true);
        var button = rect.gameObject.AddComponent<Button>();
        if (icon != null && SpriteCatalog.TryGet(icon, out _))
        {
            Picture(Place(rect.transform, "Icon", Centre, new Vector2(0, size * 0.12f), new Vector2(size * 0.5f, size * 0.5f)), icon, Color.white);
            Label(Place(rect.transform, "Caption", BottomCentre, new Vector2(0, size * 0.06f), new Vector2(size, size * 0.26f)), caption, size * 0.16f, TextAnchor.MiddleCenter, Color.white);
        }
        else
        {
            // Without a picture the caption is the face of the button.
            Label(rect.transform, "Caption", caption, size * 0.22f, TextAnchor.MiddleCenter, Color.white);
        }
        return button;
    }

    /// <summary>The small red marker on a button's corner that says something waits there.</summary>
    private static GameObject Badge(Transform button, string name)
    {
        var badge = Place(button, name, TopRight, new Vector2(14, 14), new Vector2(44, 44));
        Picture(badge, ButtonFrame, BadgeColor, borderScale: 0.35f);
        Label(badge.transform, "Mark", "!", 32, TextAnchor.MiddleCenter, Color.white);
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }

    private static MoneyBar BuildMoneyBar(Transform parent, Vector2 anchor, Vector2 position)
    {
        var pill = Place(parent, "MoneyBar", anchor, position, new Vector2(300, 96));
        Picture(pill, PanelFrame, Glass);
        var icon = Place(pill.transform, "Coin", new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(70, 70));
        if (SpriteCatalog.TryGet(FxSprites.COIN, out _))
            Picture(icon, FxSprites.COIN, Color.white);
        else
            Fill(icon, Gold);
        var money = Label(Place(pill.transform, "Money", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(180, 80)), "0", 50, TextAnchor.MiddleRight, Gold);
        var bar = pill.gameObject.AddComponent<MoneyBar>();
        bar.money = money;
        return bar;
    }

    /// <summary>A preview snake: <paramref name="segments"/> round pieces along a line, head last, swaying while shown.</summary>
    private static SnakeUI BuildSnakePreview(Transform parent, string name, Vector2 position, float segment, int segments, float rotation, MorvaneGame game)
    {
        var holder = Place(parent, name, Centre, position, new Vector2(segment, segment));
        var step = segment * 0.42f;
        // The snake's origin is its tail end; shifted back along its heading so the body is centred.
        var half = (segments - 1) * step / 2f;
        var radians = rotation * MathF.PI / 180f;
        var snake = Place(holder.transform, "Snake", Centre, new Vector2(half * MathF.Sin(radians), -half * MathF.Cos(radians)), new Vector2(segment, segment));
        snake.transform.localRotation = rotation;
        // From the tail end at the origin up to the head, each drawn over the one before.
        for (var i = 0; i < segments; i++)
        {
            var size = i == segments - 1 ? segment * 1.18f : segment * (0.7f + 0.3f * i / segments);
            var piece = Place(snake.transform, "Segment" + i, Centre, new Vector2(0, i * step), new Vector2(size, size));
            Fill(piece, new Color(0.5f, 0.8f, 1f, 1f)).preserveAspect = true;
        }
        var preview = holder.gameObject.AddComponent<SnakeUI>();
        preview.snake = snake.transform;
        preview.delta = new Vector2(segment * 0.12f, segment * 0.5f);
        preview.velocity = step * 14f;
        preview.skinSpriteConfig = game.content.skinSpriteConfig;
        return preview;
    }

    /// <summary>A quest line: its description over a bar with "number/count".</summary>
    private static ProgressQuest BuildProgressQuest(Transform parent, string name, Vector2 anchor, Vector2 position, float width)
    {
        var box = Place(parent, name, anchor, position, new Vector2(width, 110));
        var content = Label(Place(box.transform, "Description", TopCentre, Vector2.Zero, new Vector2(width, 50)), "", 32, TextAnchor.MiddleCenter, Color.white);
        content.horizontalOverflow = HorizontalWrapMode.Wrap;
        var track = Place(box.transform, "Track", BottomCentre, new Vector2(0, 8), new Vector2(width, 40));
        Picture(track, ButtonFrame, Secondary, borderScale: 0.4f);
        var fill = Fill(Stretch(track.transform, "Fill", 5f), Lime);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        var number = Label(track.transform, "Number", "", 28, TextAnchor.MiddleCenter, Color.white);
        var quest = box.gameObject.AddComponent<ProgressQuest>();
        quest.textContent = content;
        quest.textProgress = number;
        quest.progress = fill;
        return quest;
    }

    /// <summary>A dimming cover with a lock and a label; the label's parent is the overlay, as the screens expect.</summary>
    private static Text LockOverlay(Transform parent, string name)
    {
        var overlay = Stretch(parent, name, 4f);
        Picture(overlay, PanelFrame, new Color(0.01f, 0.015f, 0.03f, 0.78f));
        var icon = Place(overlay.transform, "Lock", Centre, new Vector2(0, 40), new Vector2(110, 110));
        if (SpriteCatalog.TryGet(FxSprites.LOCK, out _))
            Picture(icon, FxSprites.LOCK, Color.white);
        var label = Label(Place(overlay.transform, "LevelLock", Centre, new Vector2(0, -60), new Vector2(460, 60)), "", 40, TextAnchor.MiddleCenter, Gold);
        overlay.gameObject.SetActive(false);
        return label;
    }

    private static Button BackButton(Transform parent)
    {
        var back = Button(parent, "Back", "BACK", TopLeft, new Vector2(40, -40), new Vector2(220, 96), Secondary);
        return back;
    }
}
