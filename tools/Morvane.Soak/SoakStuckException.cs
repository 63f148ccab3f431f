namespace Morvane.Soak;

/// <summary>The scripted player waited for a screen that never came: the soak stops and says where.</summary>
public sealed class SoakStuckException : Exception
{
    public SoakStuckException(string waitedFor, TimeSpan simulated, string screens)
        : base($"the soak got stuck at {simulated:hh\\:mm\\:ss} simulated: waited for {waitedFor}; screens up: {screens}")
    {
    }
}
