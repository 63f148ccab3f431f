namespace Morvane;

/// <summary>How the recorded match was started, so that playback starts it at the same point of a frame.</summary>
public enum ReplayStart
{
    /// <summary>Between frames, set up and playing at once (tools and tests).</summary>
    Direct = 0,

    /// <summary>From a screen in the input phase (a press or a video's reward): set up, then played behind the loading screen.</summary>
    Screen = 1,

    /// <summary>By the launch itself in its first frame: a first run's match, with the name dialog over it.</summary>
    Launch = 2,
}
