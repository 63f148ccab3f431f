namespace Morvane.Engine;

/// <summary>A text label placed in the world (snake names), drawn centred on its transform.</summary>
public sealed class WorldText : Renderer
{
    public string text { get; set; } = "";

    public Color color { get; set; } = Color.white;

    /// <summary>Height of a line in world units.</summary>
    public float fontSize { get; set; } = 1f;
}
