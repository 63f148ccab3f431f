using Raylib_cs;
using Color = Morvane.Engine.Color;

namespace Morvane.Desktop;

/// <summary>
/// Submits draw lists to raylib: quads with DrawTexturePro (rlgl batches consecutive quads of one
/// texture into one call), labels glyph by glyph in the bundled font with a soft shadow, each
/// camera clipped to its viewport. Everything is premultiplied by alpha, so the frame uses one
/// blend mode and glows can add light.
/// </summary>
internal sealed class RaylibDrawSink : IDrawSink
{
    private readonly TextureStore textures;
    private readonly GameFont font;
    private readonly BatchCounter batches = new();
    private int labels;
    private int glyphs;

    public RaylibDrawSink(TextureStore textures, GameFont font)
    {
        this.textures = textures;
        this.font = font;
    }

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public void BeginFrame()
    {
        batches.Reset();
        labels = 0;
        glyphs = 0;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void ClearScreen(Color color) => Raylib.ClearBackground(Opaque(color));

    public void DrawCamera(DrawListBuilder list)
    {
        var view = list.View;
        if (view.IsEmpty)
            return;
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        batches.Flush();
        if (view.Clear)
            Raylib.ClearBackground(Opaque(view.Background));
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var command = ref list[i];
            if (command.Kind == DrawKind.Quad)
                DrawQuad(list.Atlases, in command);
            else
                DrawLabel(in command);
        }
        Raylib.EndScissorMode();
        batches.Flush();
    }

    public RenderStats EndFrame()
    {
        Raylib.EndBlendMode();
        return new RenderStats(0, batches.Quads - glyphs, labels, glyphs, 0, batches.TextureSwitches, batches.DrawCalls);
    }

    private void DrawQuad(AtlasIndex atlases, in DrawCommand command)
    {
        var texture = textures.Resolve(atlases, command.Atlas);
        Raylib.DrawTexturePro(
            texture,
            new Rectangle(command.SourceX, command.SourceY, command.SourceWidth, command.SourceHeight),
            new Rectangle(command.X, command.Y, command.Width, command.Height),
            new Vector2(command.OriginX, command.OriginY),
            command.Rotation,
            Premultiplied(command.Color));
        batches.Quad((int)texture.Id);
    }

    private void DrawLabel(in DrawCommand command)
    {
        var size = command.Height;
        // Below a few pixels a label is unreadable noise.
        if (size < 4f || command.Source is not WorldText label)
            return;
        var text = label.text;
        var width = font.Measure(text, size);
        var left = command.X - width * 0.5f;
        var top = command.Y - size * 0.5f;
        var shadowOffset = MathF.Max(1f, size * 0.07f);
        var shadow = Premultiplied(new Color(0f, 0f, 0f, 0.6f * command.Color.a));
        var tint = Premultiplied(command.Color);
        var scale = size / font.Font.BaseSize;
        var x = left;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint != ' ')
            {
                Raylib.DrawTextCodepoint(font.Font, codepoint, new Vector2(x + shadowOffset * 0.5f, top + shadowOffset), size, shadow);
                Raylib.DrawTextCodepoint(font.Font, codepoint, new Vector2(x, top), size, tint);
                batches.Quad(font.TextureId);
                batches.Quad(font.TextureId);
                glyphs += 2;
            }
            x += font.Advance(codepoint) * scale;
        }
        labels++;
    }

    private static Raylib_cs.Color Premultiplied(Color color)
    {
        var a = Math.Clamp(color.a, 0f, 1f);
        return new Raylib_cs.Color(Byte(color.r * a), Byte(color.g * a), Byte(color.b * a), Byte(a));
    }

    private static Raylib_cs.Color Opaque(Color color) => new(Byte(color.r), Byte(color.g), Byte(color.b), (byte)255);

    private static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
