namespace Morvane.Desktop;

/// <summary>
/// Holds the input phase's first place for the window's input, which can only be made once the
/// window is open, while the scene (and the UI systems it adds after it) is built meanwhile.
/// </summary>
internal sealed class InputSlot : IFrameSystem
{
    public IFrameSystem? target;

    public void Run() => target?.Run();
}
