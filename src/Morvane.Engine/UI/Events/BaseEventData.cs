namespace Morvane.Engine;

/// <summary>What every UI event carries: the system that sent it and whether a handler used it.</summary>
public class BaseEventData
{
    internal BaseEventData(UISystem system)
    {
        this.system = system;
    }

    public UISystem system { get; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}
