namespace Morvane.Engine;

/// <summary>The global controls of everything heard: a master volume and a pause.</summary>
public static class AudioListener
{
    private static float volumeValue = 1f;

    static AudioListener()
    {
        EngineReset.Register(() =>
        {
            volumeValue = 1f;
            pause = false;
        });
    }

    /// <summary>Linear master volume in [0, 1].</summary>
    public static float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? volumeValue : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While true nothing is heard and playing sources keep their place.</summary>
    public static bool pause { get; set; }
}
