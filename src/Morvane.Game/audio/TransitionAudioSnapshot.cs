namespace Morvane;

/// <summary>Moves the mixer to the screens' snapshot whenever its object shows (after the match's own, on death).</summary>
public sealed class TransitionAudioSnapshot : Behaviour
{
    public const float TRANSITION_SECONDS = 0.2f;

    public float speed = 0.5f;
    public AudioMixerSnapshot? snapOnGame;

    protected override void OnEnable() => snapOnGame?.TransitionTo(TRANSITION_SECONDS);
}
