namespace Morvane;

/// <summary>The synthesised clips the match's pieces carry, made once at start.</summary>
public sealed record MatchSounds(AudioClip eat, AudioClip eatSpecial, AudioClip kill, AudioClip die, AudioClip sprintLoop, AudioMixerGroup? group);
