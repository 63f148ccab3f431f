namespace Morvane;

/// <summary>
/// Shows the player's protection as a ring around the head that fades as the protection runs
/// out, in every match: without it the protection reads only as a tint of the skin. One ring
/// for the match, following the player's head; hidden while the player is unprotected or dead.
/// </summary>
public sealed class ProtectionRing : Behaviour
{
    /// <summary>The ring's picture (tinted by its colour; the fade is its alpha).</summary>
    public SpriteRenderer ring = null!;

    /// <summary>The ring's scale for a snake of scale 1 (the picture spans 2 units).</summary>
    public float scaleBySnake = 1.1f;

    /// <summary>The ring's alpha while the protection is whole.</summary>
    public float fullAlpha = 0.9f;

    protected override void OnEnable() => ring.enabled = false;

    protected override void LateUpdate()
    {
        var player = GamePlayManager.Instance?.snakePlayer;
        var left = player != null && player.gameObject.activeSelf ? player.timeCanNotDie : 0;
        if (left <= 0)
        {
            if (ring.enabled)
                ring.enabled = false;
            return;
        }
        ring.enabled = true;
        transform.position = player!.headSnake.transform.position;
        var size = player.scaleSnake * scaleBySnake;
        transform.localScale = new Vector3(size, size, 1);
        ring.color = ring.color with { a = fullAlpha * Fade(left) };
    }

    /// <summary>
    /// How much of the ring shows with <paramref name="left"/> seconds of protection: all of it
    /// at the start, none at the end; the square root keeps it readable in the last second
    /// (half of it with a quarter of the time left), when the player most needs to see it.
    /// </summary>
    public static float Fade(float left) => MathF.Sqrt(Mathf.Clamp01(left / SnakeController.PROTECTION_SECONDS));
}
