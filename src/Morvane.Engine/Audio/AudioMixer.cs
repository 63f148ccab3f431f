namespace Morvane.Engine;

/// <summary>
/// Groups of sources with volumes in dB, exposed volume parameters the game sets by name, and
/// snapshots it blends between. A new mixer has a "Master" group and a "Snapshot" snapshot it
/// starts at. Transitions run on unscaled time, so they go on while the game is paused.
/// A volume set through <see cref="SetFloat"/> holds until <see cref="ClearFloat"/>, whatever the
/// snapshots do.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private readonly List<AudioMixerGroup> groups = new();
    private readonly List<AudioMixerSnapshot> snapshots = new();
    private readonly Dictionary<string, int> exposed = new(StringComparer.Ordinal);
    private float?[] overrides = Array.Empty<float?>();
    private float[] from = Array.Empty<float>();
    private float[] target = Array.Empty<float>();
    private AudioMixerSnapshot[] blendSnapshots;
    private float[] blendWeights = { 1f };
    private double transitionStart;
    private float transitionSeconds;

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        master = AddGroup("Master", parent: null);
        var start = AddSnapshot("Snapshot");
        blendSnapshots = new[] { start };
    }

    public string name { get; }

    public AudioMixerGroup master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => snapshots;

    /// <summary>The names of the exposed parameters.</summary>
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    public static float DecibelsToLinear(float decibels) =>
        decibels <= MinDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>The level in dB of a linear gain; silence maps to the mixer's floor.</summary>
    public static float LinearToDecibels(float linear) =>
        linear <= 0f ? MinDecibels : ClampDecibels(20f * MathF.Log10(linear));

    internal static float ClampDecibels(float decibels) =>
        float.IsNaN(decibels) ? 0f : Math.Clamp(decibels, MinDecibels, MaxDecibels);

    /// <summary>Adds a group feeding <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(groupName);
        if (FindGroup(groupName) != null)
            throw new ArgumentException($"Mixer '{name}' already has a group '{groupName}'", nameof(groupName));
        if (parent != null && parent.audioMixer != this)
            throw new ArgumentException($"Group {parent} belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(this, groupName, parent ?? (groups.Count > 0 ? master : null), groups.Count);
        groups.Add(group);
        Array.Resize(ref overrides, groups.Count);
        Array.Resize(ref from, groups.Count);
        Array.Resize(ref target, groups.Count);
        foreach (var snapshot in snapshots)
            snapshot.GrowTo(groups.Count);
        return group;
    }

    public AudioMixerGroup AddGroup(string groupName) => AddGroup(groupName, master);

    public AudioMixerGroup? FindGroup(string groupName) => groups.Find(g => g.name == groupName);

    /// <summary>Adds a snapshot holding the current volumes of every group.</summary>
    public AudioMixerSnapshot AddSnapshot(string snapshotName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(snapshotName);
        if (FindSnapshot(snapshotName) != null)
            throw new ArgumentException($"Mixer '{name}' already has a snapshot '{snapshotName}'", nameof(snapshotName));
        var volumes = new float[groups.Count];
        for (var i = 0; i < volumes.Length; i++)
            volumes[i] = SnapshotVolume(i);
        var snapshot = new AudioMixerSnapshot(this, snapshotName, volumes);
        snapshots.Add(snapshot);
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string snapshotName) => snapshots.Find(s => s.name == snapshotName);

    /// <summary>Makes the volume of <paramref name="group"/> settable by the name <paramref name="parameterName"/>.</summary>
    public void ExposeVolume(AudioMixerGroup group, string parameterName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameterName);
        var index = IndexOf(group);
        if (exposed.TryGetValue(parameterName, out var taken) && taken != index)
            throw new ArgumentException($"Parameter '{parameterName}' already names the volume of {groups[taken]}", nameof(parameterName));
        exposed[parameterName] = index;
    }

    /// <summary>Sets an exposed volume in dB (clamped to -80..20); false for a name that is not exposed.</summary>
    public bool SetFloat(string parameterName, float decibels)
    {
        if (parameterName == null || !exposed.TryGetValue(parameterName, out var index))
            return false;
        overrides[index] = ClampDecibels(decibels);
        return true;
    }

    /// <summary>The current value of an exposed volume in dB; false for a name that is not exposed.</summary>
    public bool GetFloat(string parameterName, out float decibels)
    {
        decibels = 0f;
        if (parameterName == null || !exposed.TryGetValue(parameterName, out var index))
            return false;
        decibels = GetVolume(groups[index]);
        return true;
    }

    /// <summary>Hands an exposed volume back to the snapshots; false for a name that is not exposed.</summary>
    public bool ClearFloat(string parameterName)
    {
        if (parameterName == null || !exposed.TryGetValue(parameterName, out var index))
            return false;
        overrides[index] = null;
        return true;
    }

    /// <summary>The volume of <paramref name="group"/> in dB right now.</summary>
    public float GetVolume(AudioMixerGroup group)
    {
        var index = IndexOf(group);
        return overrides[index] ?? SnapshotVolume(index);
    }

    /// <summary>
    /// Blends to the weighted mix of <paramref name="targets"/> over <paramref name="timeToReach"/>
    /// seconds, starting from wherever the volumes are now.
    /// </summary>
    public void TransitionToSnapshots(AudioMixerSnapshot[] targets, float[] weights, float timeToReach)
    {
        ArgumentNullException.ThrowIfNull(targets);
        ArgumentNullException.ThrowIfNull(weights);
        if (targets.Length == 0 || targets.Length != weights.Length)
            throw new ArgumentException("Give one weight per snapshot, and at least one snapshot");
        foreach (var snapshot in targets)
        {
            if (snapshot.audioMixer != this)
                throw new ArgumentException($"Snapshot '{snapshot.name}' belongs to mixer '{snapshot.audioMixer.name}'");
        }
        CaptureStart();
        blendSnapshots = (AudioMixerSnapshot[])targets.Clone();
        blendWeights = (float[])weights.Clone();
        BeginTransition(timeToReach);
    }

    /// <summary>
    /// <see cref="TransitionToSnapshots"/> to <paramref name="snapshot"/> alone. It allocates
    /// nothing (the match's end blends to a snapshot in play).
    /// </summary>
    internal void TransitionToSnapshot(AudioMixerSnapshot snapshot, float timeToReach)
    {
        if (snapshot.audioMixer != this)
            throw new ArgumentException($"Snapshot '{snapshot.name}' belongs to mixer '{snapshot.audioMixer.name}'");
        CaptureStart();
        // The blend's own arrays, never handed out: a blend of one reuses them.
        if (blendSnapshots.Length != 1)
        {
            blendSnapshots = new AudioMixerSnapshot[1];
            blendWeights = new float[1];
        }
        blendSnapshots[0] = snapshot;
        blendWeights[0] = 1f;
        BeginTransition(timeToReach);
    }

    private void CaptureStart()
    {
        for (var i = 0; i < groups.Count; i++)
            from[i] = SnapshotVolume(i);
    }

    private void BeginTransition(float timeToReach)
    {
        RecomputeTarget();
        transitionStart = Time.unscaledTimeAsDouble;
        transitionSeconds = float.IsFinite(timeToReach) ? Math.Max(0f, timeToReach) : 0f;
    }

    internal int IndexOf(AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.audioMixer != this)
            throw new ArgumentException($"Group {group} belongs to another mixer", nameof(group));
        return group.index;
    }

    internal void SnapshotEdited(AudioMixerSnapshot snapshot)
    {
        if (Array.IndexOf(blendSnapshots, snapshot) >= 0)
            RecomputeTarget();
    }

    private float SnapshotVolume(int index)
    {
        if (blendSnapshots == null)
            return 0f;
        var progress = transitionSeconds <= 0f ? 1.0 : (Time.unscaledTimeAsDouble - transitionStart) / transitionSeconds;
        if (progress >= 1.0)
            return target[index];
        return from[index] + (target[index] - from[index]) * (float)Math.Max(progress, 0.0);
    }

    private void RecomputeTarget()
    {
        var totalWeight = 0f;
        foreach (var weight in blendWeights)
            totalWeight += Math.Max(weight, 0f);
        for (var i = 0; i < groups.Count; i++)
        {
            if (totalWeight <= 0f)
            {
                target[i] = blendSnapshots[0][i];
                continue;
            }
            var sum = 0f;
            for (var s = 0; s < blendSnapshots.Length; s++)
                sum += blendSnapshots[s][i] * Math.Max(blendWeights[s], 0f);
            target[i] = sum / totalWeight;
        }
    }
}
