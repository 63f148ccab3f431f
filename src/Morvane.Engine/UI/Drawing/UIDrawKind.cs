namespace Morvane.Engine;

/// <summary>What a <see cref="UIDrawCommand"/> asks the host to draw.</summary>
public enum UIDrawKind
{
    /// <summary>A rectangle showing the <see cref="UIDrawCommand.uv"/> part of the sprite, or a plain colour without one.</summary>
    Quad,

    /// <summary>A nine-slice rectangle: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>A rectangle revealed as a pie from <see cref="UIDrawCommand.fillOrigin"/> by <see cref="UIDrawCommand.fillAmount"/>.</summary>
    Radial,

    /// <summary>One line of text, its box's left edge at the line's start.</summary>
    Text,
}
