namespace Morvane.Engine.Tests.UI;

/// <summary>A vertical scroll view at the canvas centre: 400×600 viewport, top-anchored content.</summary>
public sealed class ScrollView
{
    public ScrollView(Canvas canvas, float contentHeight)
    {
        var frame = UIFixture.MakeImage(canvas.transform, "scroll", Vector2.Zero, new Vector2(400, 600));
        scroll = frame.gameObject.AddComponent<ScrollRect>();
        var viewport = frame.rectTransform.CreateChild("viewport");
        viewport.FillParent();
        viewport.gameObject.AddComponent<RectMask2D>();
        content = viewport.CreateChild("content");
        content.SetAnchors(new Vector2(0, 1), Vector2.One);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, contentHeight);
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
    }

    public readonly ScrollRect scroll;
    public readonly RectTransform content;

    /// <summary>How far the content has scrolled down from its top, in canvas units.</summary>
    public float scrolled => content.anchoredPosition.Y;
}
