namespace Morvane.Engine.Tests.UI;

/// <summary>
/// A headless host with the UI event system attached and a fixed screen size, plus pointer
/// scripting in UI screen space (pixels, origin bottom-left, y up).
/// </summary>
public sealed class UIFixture : IDisposable
{
    public UIFixture(float width = 1920, float height = 1080)
    {
        Host = new HeadlessHost();
        UIScreen.SetSize(width, height);
        System = UISystem.Attach(Host.Loop);
    }

    public HeadlessHost Host { get; }

    public UISystem System { get; }

    /// <summary>A root canvas with the 1920×1080 reference resolution.</summary>
    public Canvas MakeCanvas(string name = "canvas", int sortingOrder = 0, float match = 0.5f) =>
        Canvas.Create(name, sortingOrder, match);

    /// <summary>An image child placed by its centre and size in the parent's units.</summary>
    public static Image MakeImage(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.sizeDelta = size;
        rect.anchoredPosition = centre;
        return rect.gameObject.AddComponent<Image>();
    }

    public static Button MakeButton(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var image = MakeImage(parent, name, centre, size);
        return image.gameObject.AddComponent<Button>();
    }

    /// <summary>The screen point of a canvas point given relative to the canvas centre (reference 1920×1080 at scale 1).</summary>
    public static Vector2 Screen(float x, float y) => new(960 + x, 540 + y);

    public void Press(Vector2 point) => PointerFrame(point, held: true);

    public void MoveTo(Vector2 point) => PointerFrame(point, held: true);

    public void Release(Vector2 point) => PointerFrame(point, held: false);

    public void Tap(Vector2 point)
    {
        Press(point);
        Release(point);
    }

    /// <summary>Moves the pointer (held) in equal steps, one frame each.</summary>
    public void DragTo(Vector2 from, Vector2 to, int steps)
    {
        for (var i = 1; i <= steps; i++)
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
    }

    public void PointerFrame(Vector2 point, bool held)
    {
        Host.Input.SetPointer(UIScreen.ToInput(point), held);
        Host.Step();
    }

    /// <summary>One frame with these keys held (and all others up) and this text typed.</summary>
    public void KeyFrame(string typed, params KeyCode[] held)
    {
        foreach (var key in Enum.GetValues<KeyCode>())
            Host.Input.SetKey(key, Array.IndexOf(held, key) >= 0);
        Host.Input.typedText = typed;
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
