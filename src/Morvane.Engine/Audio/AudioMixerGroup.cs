namespace Morvane.Engine;

/// <summary>
/// A channel of an <see cref="AudioMixer"/> (master, music, effects): sources routed to it play at
/// its volume times the volumes of its parent groups.
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        this.index = index;
    }

    public AudioMixer audioMixer { get; }

    public string name { get; }

    /// <summary>The group this one feeds; null for the master group.</summary>
    public AudioMixerGroup? parent { get; }

    internal int index { get; }

    /// <summary>The linear gain a source routed here gets from the mixer, 0..1 or more.</summary>
    public float gain
    {
        get
        {
            var total = 1f;
            for (var group = this; group != null; group = group.parent)
                total *= AudioMixer.DecibelsToLinear(audioMixer.GetVolume(group));
            return total;
        }
    }

    public override string ToString() => $"{audioMixer.name}/{name}";
}
