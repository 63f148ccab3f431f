namespace Morvane;

/// <summary>
/// Small builders for the screens' layouts, in canvas units of the 1920×1080 reference screen,
/// and the palette of the interface.
/// </summary>
internal static class ScreenKit
{
    public static readonly Color Backdrop = new(0.035f, 0.045f, 0.08f, 1f);
    public static readonly Color Dim = new(0.01f, 0.015f, 0.03f, 0.72f);
    public static readonly Color CardColor = new(0.09f, 0.11f, 0.18f, 0.96f);
    public static readonly Color CardEdge = new(0.25f, 0.72f, 1f, 1f);
    public static readonly Color Field = new(0.16f, 0.19f, 0.29f, 1f);
    public static readonly Color Accent = new(0.2f, 0.78f, 1f, 1f);
    public static readonly Color Primary = new(0.16f, 0.62f, 0.98f, 1f);
    public static readonly Color Secondary = new(0.26f, 0.29f, 0.4f, 1f);
    public static readonly Color Glass = new(0.02f, 0.03f, 0.07f, 0.55f);
    public static readonly Color Muted = new(0.66f, 0.72f, 0.84f, 1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.25f, 1f);
    public static readonly Color Danger = new(1f, 0.3f, 0.3f, 1f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>A rectangle anchored at one point of its parent, placed by its pivot.</summary>
    public static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchors(anchor, anchor);
        rect.pivot = pivot;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle placed by the same point of itself as its anchor (a corner by its corner).</summary>
    public static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Place(parent, name, anchor, anchor, position, size);

    public static RectTransform Stretch(Transform parent, string name, float inset = 0f)
    {
        var rect = RectTransform.Create(name, parent);
        rect.FillParent(inset);
        return rect;
    }

    public static Image Fill(RectTransform rect, Color color, bool catchesPointer = false)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A panel with a thin coloured edge: the edge is the back, the body sits inset on it.</summary>
    public static RectTransform Card(Transform parent, string name, Vector2 size, Color edge, float edgeWidth = 4f)
    {
        var frame = Place(parent, name, Centre, Vector2.Zero, size);
        if (SpriteCatalog.TryGet(PanelFrame, out _))
        {
            // The framed picture has its own rounded edge; tint it with the edge colour behind the body.
            Picture(frame, PanelFrame, edge, catchesPointer: true);
            var inner = Stretch(frame.transform, "Body", edgeWidth);
            Picture(inner, PanelFrame, CardColor);
            return inner;
        }
        Fill(frame, edge, catchesPointer: true);
        var body = Stretch(frame.transform, "Body", edgeWidth);
        Fill(body, CardColor);
        return body;
    }

    // Names of the interface pictures in the sprite catalogue (painted by the desktop host; a
    // headless run has none and the screens fall back to plain colour).
    public const string PanelFrame = "frame.panel";
    public const string ButtonFrame = "frame.button";
    public const string Ring = "fx.magnet";
    public const string Dot = "fx.marker";

    public static string PowerupIcon(Powerup powerup) => powerup switch
    {
        Powerup.Speed => "icon.speed",
        Powerup.Magnet => "icon.magnet",
        Powerup.XFood => "icon.xfood",
        _ => "icon.zoom",
    };

    /// <summary>A picture from the catalogue, nine-sliced when it has borders; plain colour when the catalogue lacks it.</summary>
    public static Image Picture(RectTransform rect, string picture, Color color, bool catchesPointer = false, float borderScale = 1f)
    {
        var image = Fill(rect, color, catchesPointer);
        if (!SpriteCatalog.TryGet(picture, out var sprite))
            return image;
        image.sprite = sprite;
        var border = SpriteCatalog.GetBorder(picture);
        if (!border.isEmpty)
        {
            image.type = ImageType.Sliced;
            image.border = new Vector4(border.left, border.bottom, border.right, border.top);
            image.pixelsPerUnitMultiplier = 1f / borderScale;
        }
        else
        {
            image.preserveAspect = true;
        }
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float size, TextAnchor alignment, Color color)
    {
        var rect = Stretch(parent, name);
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    public static Text Label(RectTransform rect, string text, float size, TextAnchor alignment, Color color)
    {
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A large pressable button with a centred caption.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rect = Place(parent, name, anchor, position, size);
        Picture(rect, ButtonFrame, color, catchesPointer: true);
        var button = rect.gameObject.AddComponent<Button>();
        Label(rect.transform, "Caption", caption, MathF.Min(48f, size.Y * 0.42f), TextAnchor.MiddleCenter, CaptionOn(color));
        return button;
    }

    /// <summary>White reads on every button colour but the pale ones (gold), which take the backdrop's dark.</summary>
    public static Color CaptionOn(Color fill) =>
        0.2126f * fill.r + 0.7152f * fill.g + 0.0722f * fill.b > 0.8f ? Backdrop : Color.white;

    /// <summary>A hollow frame of four bars around its parent's rectangle (for the minimap's window).</summary>
    public static void Outline(Transform parent, Color color, float width)
    {
        Bar(parent, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -width), Vector2.Zero, color);
        Bar(parent, "Bottom", new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, width), color);
        Bar(parent, "Left", new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(width, 0), color);
        Bar(parent, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(-width, 0), Vector2.Zero, color);
    }

    /// <summary>
    /// A root canvas that always shows the whole 1920×1080 design, growing on the longer axis, so
    /// corner-anchored parts never meet at any window shape.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var canvas = Engine.Canvas.Create(name, sortingOrder);
        canvas.gameObject.GetComponent<CanvasScaler>()!.screenMatchMode = ScreenMatchMode.Expand;
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        return canvas;
    }

    private static void Bar(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchors(anchorMin, anchorMax);
        rect.offsetMin = offsetMin;
        rect.offsetMax = offsetMax;
        Fill(rect, color);
    }
}
