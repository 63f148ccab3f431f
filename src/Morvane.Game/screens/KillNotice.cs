using System.Globalization;

namespace Morvane;

/// <summary>
/// The HUD's short line when the player's snake kills another: "KILLED NAME", held a moment and
/// faded out on game time (so a pause holds it too). A second kill replaces the first.
/// </summary>
public sealed class KillNotice : Behaviour
{
    public const float ShowSeconds = 2.5f;
    private const float FadeSeconds = 0.5f;

    public Text text = null!;
    public CanvasGroup group = null!;

    private float remaining;

    public void Show(string victim)
    {
        text.text = string.Format(CultureInfo.InvariantCulture, "KILLED {0}", victim);
        remaining = ShowSeconds;
        group.alpha = 1;
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        remaining = 0;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        remaining -= Time.deltaTime;
        if (remaining <= 0)
        {
            Hide();
            return;
        }
        group.alpha = Math.Clamp(remaining / FadeSeconds, 0f, 1f);
    }
}
