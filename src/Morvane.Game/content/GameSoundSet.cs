namespace Morvane;

/// <summary>
/// Every clip of <see cref="GameSounds"/>, synthesised side by side. The clips are the same on
/// every start and nothing changes a clip once it is made, so one set serves every scene of the
/// process: the window has it synthesised while it opens, and a test run that builds many scenes
/// synthesises it once.
/// </summary>
public sealed class GameSoundSet
{
    private static readonly Lazy<GameSoundSet> SharedSet = new(Synthesise, LazyThreadSafetyMode.ExecutionAndPublication);

    private GameSoundSet()
    {
    }

    /// <summary>The process's set, synthesised on first use (by whichever thread asks first; the others wait).</summary>
    public static GameSoundSet Shared => SharedSet.Value;

    public AudioClip click { get; private set; } = null!;

    public AudioClip eat { get; private set; } = null!;

    public AudioClip eatSpecial { get; private set; } = null!;

    public AudioClip kill { get; private set; } = null!;

    public AudioClip die { get; private set; } = null!;

    public AudioClip upgrade { get; private set; } = null!;

    public AudioClip sprintLoop { get; private set; } = null!;

    public AudioClip musicLoop { get; private set; } = null!;

    /// <summary>A fresh set, its clips synthesised in parallel.</summary>
    public static GameSoundSet Synthesise()
    {
        var set = new GameSoundSet();
        Parallel.Invoke(
            () => set.musicLoop = GameSounds.MusicLoop(),
            () => set.sprintLoop = GameSounds.SprintLoop(),
            () => set.die = GameSounds.Die(),
            () => set.upgrade = GameSounds.Upgrade(),
            () => set.kill = GameSounds.Kill(),
            () =>
            {
                set.click = GameSounds.Click();
                set.eat = GameSounds.Eat();
                set.eatSpecial = GameSounds.EatSpecial();
            });
        return set;
    }
}
