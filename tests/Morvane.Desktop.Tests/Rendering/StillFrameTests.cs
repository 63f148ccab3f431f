namespace Morvane.Desktop.Tests.Rendering;

public class StillFrameTests
{
    [Theory]
    // signatures of successive frames, and which were drawn (1) or left undrawn (0)
    [InlineData("a a a b b a", "100101")]
    [InlineData("a b c", "111")]
    public void A_frame_like_the_one_on_screen_goes_undrawn(string signatures, string drawn)
    {
        var still = new StillFrames();
        var seen = string.Concat(signatures.Split(' ').Select(s => still.CanSkip((ulong)s[0]) ? '0' : '1'));
        Assert.Equal(drawn, seen);
    }

    [Fact]
    public void An_unchanged_screen_is_still_drawn_every_thirtieth_frame()
    {
        var still = new StillFrames();
        var drawn = Enumerable.Range(0, 91).Where(_ => !still.CanSkip(7)).Count();
        // The first, then one in every 30: frames 0, 30, 60 and 90.
        Assert.Equal(4, drawn);
    }

    /// <summary>Counts the frames that reach the window.</summary>
    private sealed class CountingSink : IDrawSink
    {
        public int Frames;

        public int ScreenWidth => 1280;

        public int ScreenHeight => 720;

        public void BeginFrame() => Frames++;

        public void ClearScreen(Color color)
        {
        }

        public void DrawCamera(DrawListBuilder list)
        {
        }

        public void DrawUI(UIDrawList list)
        {
        }

        public RenderStats EndFrame() => default;
    }

    [Fact]
    public void The_name_dialog_over_the_frozen_first_match_goes_undrawn_until_a_letter_is_typed()
    {
        Debug.ConsoleEnabled = false;
        using var host = new HeadlessHost(new HostOptions { Seed = 5, FrameSeconds = 1f / 64f });
        PlayerData.InfinityCount = 0;
        MorvaneGame.Build(host.Loop, host.Scene, withScreens: true);
        var sink = new CountingSink();
        var render = new RenderSystem(host.Scene, sink, new AtlasIndex()) { stillFrames = new StillFrames() };
        host.Loop.AddSystem(FramePhase.Render, render);
        // The loading screen, then the dialog opens over the match, which stands still under it.
        host.RunFrames(100);
        var field = UIManager.Instance!.tutorialPanel!.inputName;
        Assert.True(field.gameObject.activeInHierarchy);
        host.RunFrames(40);

        var before = sink.Frames;
        host.RunFrames(60);
        Assert.InRange(sink.Frames - before, 1, 3);

        field.ActivateInputField();
        host.Step();
        host.Input.typedText = "x";
        host.Step();
        Assert.True(render.Presented, "a typed letter is drawn at once");
    }
}
