namespace Morvane.Engine;

/// <summary>
/// Feeds the host's audio backend once a frame: gathers the scene's playing sources, mixes as many
/// frames as the backend takes and hands them over. The mix buffer grows to the largest request
/// and is reused, so steady frames allocate nothing.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    // A device backend reports one free buffer at a time; a few rounds refill all of them.
    private const int MaxRoundsPerFrame = 8;

    private readonly Scene scene;
    private float[] buffer = new float[4096 * 2];
    private readonly List<AudioSource> sources = new();
    private readonly List<Transform> walk = new();

    public AudioSystem(Scene scene, IAudioBackend backend)
    {
        this.scene = scene;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    /// <summary>Sources found on the last frame that mixed anything (for tests and profiling).</summary>
    public int SourceCount => sources.Count;

    public void Run()
    {
        var wanted = Backend.FramesWanted(Time.unscaledDeltaTime);
        if (wanted <= 0)
            return;
        CollectSources();
        for (var round = 0; round < MaxRoundsPerFrame && wanted > 0; round++)
        {
            // One write per request: a device buffer handed fewer frames than it asked for plays the rest as silence.
            if (buffer.Length < wanted * 2)
                buffer = new float[wanted * 2];
            var span = buffer.AsSpan(0, wanted * 2);
            SourceMixer.Mix(sources, span, Backend.SampleRate);
            Backend.Write(span);
            wanted = Backend.FramesWanted(0f);
        }
    }

    /// <summary>Every audio source on an active object of the scene, in hierarchy order.</summary>
    private void CollectSources()
    {
        sources.Clear();
        walk.Clear();
        var roots = scene.GetRootGameObjects();
        for (var i = roots.Count - 1; i >= 0; i--)
            walk.Add(roots[i].transform);
        while (walk.Count > 0)
        {
            var transform = walk[^1];
            walk.RemoveAt(walk.Count - 1);
            var owner = transform.gameObject;
            if (!owner.activeInHierarchy)
                continue;
            owner.GetComponents(sources);
            for (var c = transform.childCount - 1; c >= 0; c--)
                walk.Add(transform.GetChild(c));
        }
    }

    public void Dispose() => Backend.Dispose();
}
