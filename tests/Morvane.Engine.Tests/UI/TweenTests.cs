/*
 * Checks tweens of alpha, position, scale and plain values, along with their handles and easing
 * curves. A test opens a UIFixture, starts a tween, steps the host and reads the target back. The
 * host runs 60 frames a second, so 30 frames are half a second. Tween.activeCount and the handle's
 * isActive show whether a tween has really ended, apart from the value it left behind.
 */
namespace Morvane.Engine.Tests.UI;

public class TweenTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void A_fade_reaches_its_end_value_and_completes_once()
    {
        using var ui = new UIFixture();
        var group = ui.MakeCanvas().gameObject.AddComponent<CanvasGroup>();
        var completions = 0;
        var fade = Tween.Fade(group, 0f, 0.5f).OnComplete(() => completions++);

        ui.Host.RunFrames(15);
        Assert.Equal(0.5f, group.alpha, 0.01f);
        Assert.True(fade.isActive);

        ui.Host.RunFrames(15);
        Assert.Equal(0f, group.alpha);
        Assert.False(fade.isActive);
        // Further frames after the end would expose a second completion call.
        ui.Host.RunFrames(10);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tween.activeCount);
    }

    [Fact]
    public void Scaled_tweens_wait_out_a_paused_game_and_unscaled_ones_do_not()
    {
        using var ui = new UIFixture();
        var scaled = ui.MakeCanvas("a").gameObject.AddComponent<CanvasGroup>();
        var unscaled = ui.MakeCanvas("b").gameObject.AddComponent<CanvasGroup>();
        Tween.Fade(scaled, 0f, 0.2f);
        Tween.Fade(unscaled, 0f, 0.2f, unscaled: true);
        Time.timeScale = 0;

        // One second is five times the duration, so the unscaled fade must finish while the scaled
        // one has not moved at all.
        ui.Host.RunSeconds(1);

        Assert.Equal(1f, scaled.alpha);
        Assert.Equal(0f, unscaled.alpha);
    }

    [Fact]
    public void Cancelling_stops_where_it_stands_or_jumps_to_the_end()
    {
        using var ui = new UIFixture();
        var panel = RectTransform.Create("panel", ui.MakeCanvas().transform);
        var done = new List<string>();
        var stop = Tween.Move(panel, new Vector2(300, 0), 1f).OnComplete(() => done.Add("stopped"));
        ui.Host.RunFrames(30);

        // A plain cancel at frame 30 of 60 leaves the panel halfway, at 150 of 300, and skips
        // OnComplete. The next 60 frames would have finished the move had it still been running.
        stop.Cancel();
        ui.Host.RunFrames(60);
        Assert.Equal(150, panel.anchoredPosition.X, 1f);
        Assert.Empty(done);

        var finish = Tween.Move(panel, new Vector2(0, 80), 1f).OnComplete(() => done.Add("finished"));
        ui.Host.RunFrames(10);
        // Completing applies the end value and runs OnComplete inside the call; no frame is
        // stepped before the checks.
        finish.Cancel(complete: true);
        Assert.Equal(new Vector2(0, 80), panel.anchoredPosition);
        Assert.Equal(["finished"], done);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        using var ui = new UIFixture();
        var group = ui.MakeCanvas().gameObject.AddComponent<CanvasGroup>();
        var first = Tween.Fade(group, 0.5f, 0.1f);
        ui.Host.RunSeconds(0.2f);
        Assert.False(first.isActive);

        var second = Tween.Fade(group, 0f, 0.5f);
        // Both calls go through the finished handle and must do nothing. Had Cancel reached the
        // second fade, alpha would stay at 0.5; had SetDelay reached it, the fade would still be
        // waiting after 0.6 seconds.
        first.Cancel();
        first.SetDelay(10);
        ui.Host.RunSeconds(0.6f);

        Assert.False(second.isActive);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void A_pulse_swells_and_ends_at_the_scale_it_started_from()
    {
        using var ui = new UIFixture();
        var icon = RectTransform.Create("icon", ui.MakeCanvas().transform).transform;
        // A start scale other than 1 shows that the peak multiplies it: 2 × 1.25 = 2.5.
        icon.localScale = new Vector3(2, 2, 1);
        // Each pulse lasts 0.4 seconds, or 24 frames, so the peaks fall on frames 12 and 36 and
        // the whole tween ends on frame 48.
        var pulse = Tween.Pulse(icon, 1.25f, 0.4f, pulses: 2);

        ui.Host.RunFrames(12); // the top of the first pulse
        Assert.Equal(2.5f, icon.localScale.X, 0.01f);
        ui.Host.RunFrames(12);
        Assert.Equal(2f, icon.localScale.X, 0.01f);
        ui.Host.RunFrames(12);
        Assert.Equal(2.5f, icon.localScale.X, 0.01f);
        ui.Host.RunFrames(30);

        Assert.False(pulse.isActive);
        Assert.Equal(new Vector3(2, 2, 1), icon.localScale);
    }

    [Fact]
    public void An_endless_pulse_runs_until_cancelled_to_its_rest_scale()
    {
        using var ui = new UIFixture();
        var icon = RectTransform.Create("icon", ui.MakeCanvas().transform).transform;
        var pulse = Tween.Pulse(icon, 1.5f, 0.2f, pulses: -1);
        // 3.05 seconds is 15 whole pulses and a quarter of the next, so the icon is away from its
        // rest scale when it is cancelled.
        ui.Host.RunSeconds(3.05f);
        Assert.True(pulse.isActive);

        Assert.Equal(1, Tween.CancelAll(icon, complete: true));

        Assert.Equal(Vector3.One, icon.localScale);
        Assert.False(pulse.isActive);
    }

    [Fact]
    public void A_delay_holds_the_start_value_until_it_has_passed()
    {
        using var ui = new UIFixture();
        var label = RectTransform.Create("label", ui.MakeCanvas().transform).gameObject.AddComponent<Text>();
        Tween.Fade(label, 0f, 0.5f).SetDelay(0.5f).SetEase(Ease.OutQuad);
        label.color = Color.white.WithAlpha(0.8f); // taken as the start when the fade begins

        ui.Host.RunFrames(30);
        Assert.Equal(0.8f, label.color.a, Tolerance);
        // Halfway through the fade OutQuad has reached 0.75, which leaves 0.8 × 0.25 = 0.2.
        ui.Host.RunFrames(15);
        Assert.Equal(0.8f * (1 - Easing.Evaluate(Ease.OutQuad, 0.5f)), label.color.a, 0.01f);
        ui.Host.RunFrames(15);
        Assert.Equal(0f, label.color.a);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_just_stops()
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        var fade = Tween.Fade(group, 0f, 1f);
        var values = new List<float>();
        // This tween needs 6 frames and has had 5 when the canvas is destroyed, so it proves that
        // the dead fade does not hold up the others.
        Tween.Value(0, 10, 0.1f, values.Add);
        ui.Host.RunFrames(5);

        EngineObject.DestroyImmediate(canvas.gameObject);
        using var capture = new LogCapture();
        ui.Host.RunFrames(5);

        Assert.False(fade.isActive);
        Assert.Empty(capture.Entries);
        Assert.Equal(10f, values[^1]);
        Assert.Equal(0, Tween.activeCount);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    public void Eases_start_at_0_end_at_1_and_shape_the_middle(Ease ease, float middle)
    {
        // Only the two ends are fixed at 0 and 1. OutBack is above 1 at the middle, so eased
        // values can overshoot the target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), Tolerance);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), Tolerance);
        Assert.Equal(middle, Easing.Evaluate(ease, 0.5f), Tolerance);
    }
}
