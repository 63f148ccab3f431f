using System.Runtime.CompilerServices;

namespace Morvane.Engine;

/// <summary>
/// Which mixer group a source plays through. A source without a group goes straight to the output
/// at its own volume.
/// </summary>
public static class AudioSourceRouting
{
    private static readonly ConditionalWeakTable<AudioSource, AudioMixerGroup> Groups = new();

    extension(AudioSource source)
    {
        /// <summary>The mixer group the source plays through; null for straight to the output.</summary>
        public AudioMixerGroup? outputAudioMixerGroup
        {
            get => Groups.TryGetValue(source, out var group) ? group : null;
            set
            {
                if (value == null)
                    Groups.Remove(source);
                else
                    Groups.AddOrUpdate(source, value);
            }
        }
    }
}
