namespace Morvane;

/// <summary>How the eyes on a skin's head are drawn; the pupils follow the heading.</summary>
public enum EyeStyle
{
    /// <summary>Two round eyes with round pupils.</summary>
    Round,

    /// <summary>Half-closed lids over round eyes.</summary>
    Sleepy,

    /// <summary>Angled brows over narrowed eyes.</summary>
    Fierce,

    /// <summary>Large eyes with a white highlight.</summary>
    Bright,

    /// <summary>Round eyes with vertical slit pupils.</summary>
    Slit,

    /// <summary>One band across the head in the eye colour, the pupil a glint on it.</summary>
    Visor,
}
