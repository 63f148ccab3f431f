/*
 * Checks how BatchCounter predicts draw calls from the sequence of quads fed to it. A new call
 * starts when the texture changes, the vertex buffer is full or Flush is called, but only a
 * texture change counts as a switch.
 */
namespace Morvane.Desktop.Tests.Rendering;

public class BatchCounterTests
{
    [Theory]
    // Textures of consecutive quads, expected draw calls, expected texture switches.
    [InlineData(new[] { 1, 1, 1, 1 }, 1, 0)]
    [InlineData(new[] { 1, 2, 1, 2 }, 4, 3)]
    [InlineData(new[] { 1, 1, 2, 2, 2, 3 }, 3, 2)]
    [InlineData(new int[0], 0, 0)]
    public void A_call_per_run_of_one_texture(int[] textures, int calls, int switches)
    {
        var counter = new BatchCounter();

        foreach (var texture in textures)
            counter.Quad(texture);

        Assert.Equal(calls, counter.DrawCalls);
        Assert.Equal(switches, counter.TextureSwitches);
        Assert.Equal(textures.Length, counter.Quads);
    }

    [Fact]
    public void A_full_vertex_buffer_and_a_flush_each_start_a_new_call()
    {
        var counter = new BatchCounter();

        // Two full buffers and one quad over give 3 calls; the quad after the flush makes the
        // fourth.
        for (var i = 0; i < BatchCounter.QuadsPerBuffer * 2 + 1; i++)
            counter.Quad(7);
        Assert.Equal(3, counter.DrawCalls);
        counter.Flush();
        counter.Quad(7);
        Assert.Equal(4, counter.DrawCalls);
        Assert.Equal(0, counter.TextureSwitches);
    }
}
