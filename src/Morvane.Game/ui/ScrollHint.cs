namespace Morvane;

/// <summary>
/// The arrows at the ends of a horizontal scroll: each shows while there is more content on its
/// side, and a press moves the content one step that way. Without them a strip whose first
/// cells are out of sight reads as the whole list.
/// </summary>
public sealed class ScrollHint : Behaviour
{
    public ScrollRect scroll = null!;
    public Button before = null!;
    public Button after = null!;

    /// <summary>Canvas units one press moves.</summary>
    public float step = 100f;

    private const float Edge = 0.001f;

    protected override void Awake()
    {
        before.onClick.AddListener(() => Move(-step));
        after.onClick.AddListener(() => Move(step));
    }

    protected override void LateUpdate()
    {
        var hidden = HiddenWidth();
        var at = scroll.horizontalNormalizedPosition;
        Show(before.gameObject, hidden > 0f && at > Edge);
        Show(after.gameObject, hidden > 0f && at < 1f - Edge);
    }

    private void Move(float units)
    {
        var hidden = HiddenWidth();
        if (hidden <= 0f)
            return;
        scroll.velocity = Vector2.Zero;
        scroll.horizontalNormalizedPosition = Math.Clamp(scroll.horizontalNormalizedPosition + units / hidden, 0f, 1f);
    }

    // How much wider the content is than the view.
    private float HiddenWidth() => scroll.content == null ? 0f : scroll.content.rect.width - scroll.viewRect.rect.width;

    private static void Show(GameObject arrow, bool shown)
    {
        if (arrow.activeSelf != shown)
            arrow.SetActive(shown);
    }
}
