namespace Morvane.Agents;

/// <summary>A model that cannot serve its behaviour: missing, unreadable, or of the wrong names or shapes.</summary>
public sealed class ModelLoadException : Exception
{
    public ModelLoadException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
