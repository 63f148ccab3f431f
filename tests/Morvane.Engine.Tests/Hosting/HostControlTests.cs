/*
 * Checks what a host launch resets, how input edges and application events reach game code, and
 * who may see the engine's internals. Time, Input, GameRandom and Application are static, so the
 * tests change them through one host and then read them back, after a new launch or after frames.
 * KeyProbe records from inside Update what a behaviour sees in each frame.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Morvane.Engine.Tests.Hosting;

public class HostControlTests
{
    [Fact]
    public void Only_test_assemblies_see_the_engine_internals()
    {
        var grants = typeof(HostControl).Assembly.GetCustomAttributes<InternalsVisibleToAttribute>()
            .Select(a => a.AssemblyName)
            .ToArray();

        // Needed because the check on all names would also pass for an empty list.
        Assert.NotEmpty(grants);
        Assert.All(grants, name => Assert.EndsWith(".Tests", name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_launch_starts_from_a_clean_slate()
    {
        var first = HostControl.Launch(7, new MemorySettingsStore());
        // This draw moves the random on, so the equal draw at the end shows that launching with
        // the same 7 starts it over.
        var firstDraw = GameRandom.Range(0, 1_000_000);
        first.Input.SetKey(KeyCode.Space, true);
        first.RunFrame(0.5f);
        Time.timeScale = 0.25f;

        var second = HostControl.Launch(7, new MemorySettingsStore());

        Assert.Same(second.Scene, Engine.Scene.Current);
        Assert.NotSame(first.Scene, second.Scene);
        Assert.Equal((0, 0f, 1f), (Time.frameCount, Time.time, Time.timeScale));
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.Equal(firstDraw, GameRandom.Range(0, 1_000_000));
    }

    [Fact]
    public void A_frame_clears_its_edges_once_it_has_run()
    {
        var host = HostControl.Launch(1, new MemorySettingsStore());
        var seen = new List<bool>();
        var probe = new GameObject("probe").AddComponent<KeyProbe>();
        // Set before the first frame, because Update adds to this list.
        probe.seen = seen;

        host.Input.SetKey(KeyCode.Enter, true);
        host.RunFrame(1f / 60f);
        host.RunFrame(1f / 60f);

        // The key is never released; only its down edge is gone in the second frame.
        Assert.Equal(new[] { true, false }, seen);
        host.Unload();
        Assert.Equal(0, host.Scene.rootCount);
    }

    [Fact]
    public void Pause_focus_and_quit_reach_the_game_as_changes()
    {
        using var headless = new HeadlessHost();
        var host = headless.Control;
        var heard = new List<string>();
        Application.pauseChanged.AddListener(p => heard.Add("pause " + p));
        Application.focusChanged.AddListener(f => heard.Add("focus " + f));
        Application.quitting.AddListener(() => heard.Add("quit"));

        host.SetPlaying(true);
        Assert.True(Application.isPlaying);
        host.RaiseFocus(true);
        host.RaiseFocus(false);
        host.RaisePause(true);
        host.RaisePause(true);
        host.RaiseQuitting();
        host.RaiseQuitting();

        // Focus true brings no event because it changes nothing, and the repeated pause and quit
        // are each heard once.
        Assert.Equal(new[] { "focus False", "pause True", "quit" }, heard);
        // Quitting also ends the playing state set above.
        Assert.False(Application.isPlaying);
    }

    private sealed class KeyProbe : Behaviour
    {
        public List<bool> seen = null!;

        protected override void Update() => seen.Add(Input.GetKeyDown(KeyCode.Enter));
    }
}
