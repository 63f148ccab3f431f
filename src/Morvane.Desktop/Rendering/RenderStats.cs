/*
 * Holds one frame's counters as an immutable value; RenderSystem takes the sink's figures and
 * replaces Cameras and Culled with its own counts.
 */
namespace Morvane.Desktop;

/// <summary>What one frame drew.</summary>
public readonly record struct RenderStats(
    int Cameras,
    int Quads,
    int Labels,
    int Glyphs,
    int Culled,
    int TextureSwitches,
    int DrawCalls)
{
    public override string ToString() =>
        $"{Cameras} cameras, {Quads} quads, {Labels} labels ({Glyphs} glyphs), {Culled} culled, {TextureSwitches} texture switches, {DrawCalls} draw calls";
}
