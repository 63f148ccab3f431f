namespace Morvane;

/// <summary>The one-line notice every screen uses; a newer notice replaces the one on screen.</summary>
public sealed class NotificationPopup : SingletonDontDestroy<NotificationPopup>
{
    public Text content = null!;
    public NoticeAnimation animator = null!;

    public void ShowNotification(string text)
    {
        // A scene without the notice's widgets (the bare arena of tools and tests) still says it.
        if (content == null || animator == null)
        {
            Debug.LogWarning("Notice: " + text);
            return;
        }
        // Switching the object off and on restarts the appear-and-fade from its beginning.
        gameObject.SetActive(false);
        gameObject.SetActive(true);
        animator.enabled = true;
        content.text = text;
    }
}
