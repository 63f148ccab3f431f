namespace Morvane.Engine;

/// <summary>
/// A stored set of group volumes of one mixer (say "in match", "dead"). Moving to a snapshot
/// blends every group's volume there over the given time; exposed parameters set by script
/// keep their value until cleared.
/// </summary>
public sealed class AudioMixerSnapshot
{
    private float[] volumes;

    internal AudioMixerSnapshot(AudioMixer mixer, string name, float[] volumes)
    {
        audioMixer = mixer;
        this.name = name;
        this.volumes = volumes;
    }

    public AudioMixer audioMixer { get; }

    public string name { get; }

    /// <summary>This snapshot's volume of <paramref name="group"/>, in dB.</summary>
    public float GetVolume(AudioMixerGroup group) => volumes[audioMixer.IndexOf(group)];

    /// <summary>Sets this snapshot's volume of <paramref name="group"/> (dB, clamped to the mixer's range).</summary>
    public AudioMixerSnapshot SetVolume(AudioMixerGroup group, float decibels)
    {
        volumes[audioMixer.IndexOf(group)] = AudioMixer.ClampDecibels(decibels);
        audioMixer.SnapshotEdited(this);
        return this;
    }

    /// <summary>Blends the mixer to this snapshot over <paramref name="timeToReach"/> seconds of unscaled time.</summary>
    public void TransitionTo(float timeToReach) => audioMixer.TransitionToSnapshot(this, timeToReach);

    internal float this[int groupIndex] => volumes[groupIndex];

    internal void GrowTo(int groupCount)
    {
        if (volumes.Length < groupCount)
            Array.Resize(ref volumes, groupCount);
    }
}
