namespace Morvane;

/// <summary>
/// One frame of a recorded match: how long it lasted and at what time scale, and the player
/// snake's steering as the match read it (heading asked for, sprint held and for how long).
/// </summary>
public readonly record struct ReplayFrame(float unscaledDeltaTime, float timeScale, Vector2 target, bool sprint, float sprintTime);
