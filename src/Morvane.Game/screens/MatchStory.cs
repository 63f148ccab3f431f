using System.Globalization;

namespace Morvane;

/// <summary>The lines the result adds to its figures: how the match ended, and the time alive as m:ss.</summary>
public static class MatchStory
{
    /// <summary>How the player's match ended, in the result's words.</summary>
    public static string Cause(bool left, SnakeController? player)
    {
        if (left)
            return "YOU LEFT THE MATCH";
        if (player == null)
            return "";
        if (!player.isDie && player.gameObject.activeSelf)
            return "LAST ONE STANDING";
        if (player.killedBy != null)
            return string.Format(CultureInfo.InvariantCulture, "KILLED BY {0}", player.killedBy);
        return player.killedByBorder ? "HIT THE BORDER" : "OUT OF THE MATCH";
    }

    /// <summary>Whole seconds as minutes and seconds ("0:07", "12:45"), hours counted in minutes.</summary>
    public static string Clock(float seconds)
    {
        var whole = (int)Math.Max(0, MathF.Floor(seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", whole / 60, whole % 60);
    }
}
