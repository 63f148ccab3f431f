namespace Morvane;

/// <summary>
/// What a skin looks like, as the art generator needs it: the head with its eyes, the cycle of
/// body pictures and the optional tail. Segments are round, drawn over a darker outline.
/// </summary>
public sealed class SkinLook
{
    /// <summary>At most this many distinct body pictures cycle along a body.</summary>
    public const int MAX_BODY_PICTURES = 8;

    /// <summary>Base colour of each body picture, in the order they repeat along the body.</summary>
    public Color32[] bodyColors = Array.Empty<Color32>();

    public BodyPattern pattern;
    public Color32 patternColor;
    public Color32 headColor;
    public Color32 outlineColor;
    public EyeStyle eyes;
    public Color32 eyeColor;
    public Color32 pupilColor;
    public TailStyle tail;

    /// <summary>Required unless <see cref="tail"/> is <see cref="TailStyle.None"/>.</summary>
    public Color32? tailColor;

    /// <summary>Strength of the halo around every segment, 0 (none) to 1.</summary>
    public float glow;

    public bool HasTail => tail != TailStyle.None;

    public void Validate(ConfigCheck check, string field)
    {
        check.Require(bodyColors is { Length: > 0 and <= MAX_BODY_PICTURES }, field + ".bodyColors",
            $"must hold 1 to {MAX_BODY_PICTURES} colours (holds {bodyColors?.Length ?? 0})");
        check.Require(Enum.IsDefined(pattern), field + ".pattern", $"unknown value {(int)pattern}");
        check.Require(Enum.IsDefined(eyes), field + ".eyes", $"unknown value {(int)eyes}");
        check.Require(Enum.IsDefined(tail), field + ".tail", $"unknown value {(int)tail}");
        check.Require(!HasTail || tailColor.HasValue, field + ".tailColor", $"must be set for the tail {tail}");
        check.Require(glow is >= 0f and <= 1f, field + ".glow", $"must be from 0 to 1 (is {glow})");
    }
}
