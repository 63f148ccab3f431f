/*
 * Turns a frame's draw lists into raylib calls and counts what it submits. BeginFrame must come
 * first, since it zeroes the counters and opens the blend mode that EndFrame closes before
 * reporting the totals. Between them RenderSystem passes the cameras' lists and then the UI's, and
 * each command goes to a method for its kind. Camera commands arrive in screen pixels with y
 * running down, while UI commands have y running up and are turned over here with the screen
 * height. Raylib does the real batching; the batch counter is told of each piece and each scissor
 * change alongside it.
 */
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
    /// <summary>
    /// Only keeps count and draws nothing, so a new draw path has to report its texture here or the
    /// frame's statistics miss it.
    /// </summary>
    private readonly BatchCounter batches = new();
    private readonly AtlasIndex atlases;
    private int labels;
    /// <summary>
    /// Glyph quads drawn, shadows included. They are reported to the batch counter as well, which
    /// is why EndFrame subtracts them.
    /// </summary>
    private int glyphs;

    /// <param name="atlases">The numbering of atlases the draw lists use (shared, so textures resolve once).</param>
    public RaylibDrawSink(TextureStore textures, GameFont font, AtlasIndex atlases)
    {
        this.atlases = atlases;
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
        // Returning before the scissor opens keeps the begin and end calls paired.
        if (view.IsEmpty)
            return;
        // The scissor has to be set before the clear: clearing obeys it, so a camera wipes only
        // its own viewport and leaves what earlier cameras drew elsewhere. Raylib submits its
        // pending batch when the scissor changes, hence the flush of the counter.
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        batches.Flush();
        if (view.Clear)
            Raylib.ClearBackground(Opaque(view.Background));
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var command = ref list[i];
            if (command.Kind == DrawKind.Quad)
                DrawQuad(in command);
            else
                DrawLabel(in command);
        }
        Raylib.EndScissorMode();
        batches.Flush();
    }

    public void DrawUI(UIDrawList list)
    {
        var height = list.screenSize.Y;
        var clipping = false;
        var clip = default(Rect);
        foreach (ref readonly var command in list.Commands)
        {
            // Neighbouring commands with an equal clip share one scissor, because each change
            // breaks the batch. A different clip simply replaces the current one, without ending
            // it first.
            if (command.clipped && (!clipping || command.clip != clip))
            {
                clip = command.clip;
                clipping = true;
                var top = list.TopDown(clip);
                Raylib.BeginScissorMode((int)MathF.Floor(top.x), (int)MathF.Floor(top.y), (int)MathF.Ceiling(top.width), (int)MathF.Ceiling(top.height));
                batches.Flush();
            }
            else if (!command.clipped && clipping)
            {
                Raylib.EndScissorMode();
                batches.Flush();
                clipping = false;
            }
            switch (command.kind)
            {
                case UIDrawKind.Quad:
                    DrawUIPiece(in command, command.rect, UvSource(in command), height);
                    break;
                case UIDrawKind.Sliced:
                    DrawSliced(in command, height);
                    break;
                case UIDrawKind.Radial:
                    DrawRadial(in command, height);
                    break;
                case UIDrawKind.Text:
                    DrawUIText(in command, height);
                    break;
            }
        }
        // A list that ends on a clipped command leaves its scissor open, and it would go on
        // cutting off whatever is drawn next.
        if (clipping)
        {
            Raylib.EndScissorMode();
            batches.Flush();
        }
    }

    public RenderStats EndFrame()
    {
        Raylib.EndBlendMode();
        // Plain quads are what remains after the glyphs: 10 sprites and a three-letter label with
        // shadows make 16 quads and 6 glyphs, so 10 are reported. RenderSystem fills in the camera
        // and culled counts afterwards.
        return new RenderStats(0, batches.Quads - glyphs, labels, glyphs, 0, batches.TextureSwitches, batches.DrawCalls);
    }

    private void DrawQuad(in DrawCommand command)
    {
        // The atlas may lie partway down a shared page, so its top is added to the source row: row
        // 16 of an atlas starting at 512 is read from 528.
        var (texture, top) = textures.Resolve(atlases, command.Atlas);
        Raylib.DrawTexturePro(
            texture,
            new Rectangle(command.SourceX, command.SourceY + top, command.SourceWidth, command.SourceHeight),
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
        // The command's position is the label's centre: at X 100 with width 40 the text starts at
        // 80. Height serves as the font size.
        var left = command.X - command.Width * 0.5f;
        var top = command.Y - size * 0.5f;
        // The shadow drops by 7% of the size but at least one pixel (size 10 gives 1, size 40
        // gives 2.8), and shifts right by half of that.
        var shadowOffset = MathF.Max(1f, size * 0.07f);
        // Scaling by the label's own alpha makes the shadow fade along with the text.
        var shadow = Premultiplied(new Color(0f, 0f, 0f, 0.6f * command.Color.a));
        var tint = Premultiplied(command.Color);
        // Advances are measured at the font's base size, so at size 32 with a base of 64 an
        // advance of 30 moves the pen 15 pixels. The base is read from the font because the
        // built-in one has a different size.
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
            // Spaces draw nothing but must still move the pen.
            x += font.Advance(codepoint) * scale;
        }
        labels++;
    }

    /// <summary>The part of the command's sprite its uv shows, in atlas pixels, mirrored as the command says.</summary>
    private static Rect UvSource(in UIDrawCommand command)
    {
        var sprite = command.sprite;
        if (sprite == null)
            return default;
        var uv = command.uv;
        var x = sprite.X + uv.x * sprite.Width;
        // The uv runs upwards while atlas rows run down, so the top row comes from yMax. For a
        // sprite at Y 100 with height 40, uv from 0.5 to 1 gives row 100 and height 20, the upper
        // half.
        var y = sprite.Y + (1f - uv.yMax) * sprite.Height;
        return new Rect(x, y, uv.width * sprite.Width, uv.height * sprite.Height);
    }

    /// <summary>One rectangle of a UI command, turned with the command about its pivot.</summary>
    private void DrawUIPiece(in UIDrawCommand command, Rect area, Rect source, float screenHeight)
    {
        var pivotX = command.pivot.X;
        var pivotY = screenHeight - command.pivot.Y;
        var dest = new Rectangle(pivotX, pivotY, area.width, area.height);
        // Raylib places the origin point on the destination's position and turns about it, so all
        // slices of a command share one pivot. With a screen height of 600, pivot (100, 200), and
        // an area with x 80 and yMax 230, the origin is (20, 30) and the unrotated corner lands at
        // (80, 370).
        var origin = new Vector2(pivotX - area.x, pivotY - (screenHeight - area.yMax));
        var tint = Premultiplied(command.color);
        if (command.sprite == null)
        {
            // The angle is negated because positive is counter-clockwise in the UI and clockwise
            // in raylib.
            Raylib.DrawRectanglePro(dest, origin, -command.rotation, tint);
            batches.Quad((int)Raylib.GetShapesTexture().Id);
            return;
        }
        var (texture, top) = textures.Resolve(atlases, atlases.IndexOf(command.sprite));
        // Mirroring happens here, not in UvSource: raylib reads a negative source width or height
        // as a flip of the same region.
        var width = command.flipX ? -source.width : source.width;
        var sourceHeight = command.flipY ? -source.height : source.height;
        Raylib.DrawTexturePro(texture, new Rectangle(source.x, source.y + top, width, sourceHeight), dest, origin, -command.rotation, tint);
        batches.Quad((int)texture.Id);
    }

    private void DrawSliced(in UIDrawCommand command, float screenHeight)
    {
        Span<Rect> areas = stackalloc Rect[UIGeometry.MaxSlices];
        Span<Rect> sources = stackalloc Rect[UIGeometry.MaxSlices];
        // Only the first count entries are filled in; the two spans are matched by index.
        var count = UIGeometry.Slices(in command, areas, sources);
        for (var i = 0; i < count; i++)
            DrawUIPiece(in command, areas[i], sources[i], screenHeight);
    }

    /// <summary>A pie of the picture: a fan of textured triangles, wound as raylib's quads are.</summary>
    private void DrawRadial(in UIDrawCommand command, float screenHeight)
    {
        Span<Vector2> points = stackalloc Vector2[UIGeometry.MaxRadialPoints];
        var count = UIGeometry.RadialFan(command.rect, command.fillAmount, command.fillOrigin, command.fillClockwise, points);
        var rect = command.rect;
        var sprite = command.sprite;
        // Without a picture the fan is plain colour: the shapes' white texels, as for rectangles.
        var (texture, top) = sprite != null ? textures.Resolve(atlases, atlases.IndexOf(sprite)) : new AtlasTexture(Raylib.GetShapesTexture(), 0);
        var textureId = texture.Id;
        var white = Raylib.GetShapesTextureRectangle();
        // The middle of the white area keeps texture filtering away from its edges. These
        // coordinates are used only when there is no sprite.
        var whiteU = (white.X + white.Width * 0.5f) / texture.Width;
        var whiteV = (white.Y + white.Height * 0.5f) / texture.Height;
        var (sin, cos) = MathF.SinCos(command.rotation * (MathF.PI / 180f));
        var tint = Premultiplied(command.color);
        // A fan of count points has count - 2 triangles, so 5 points need 9 vertices. Room is
        // secured before Begin so that the batch is not submitted halfway through the fan.
        Rlgl.CheckRenderBatchLimit(3 * (count - 2));
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i < count - 1; i++)
        {
            // Every triangle starts at the fan's first point. A negative cross product means
            // clockwise, as with (0,0), (0,1), (1,0), which gives -1; swapping two corners keeps
            // back-face culling from dropping it.
            var a = points[0];
            var b = points[i];
            var c = points[i + 1];
            // Raylib draws counter-clockwise on screen; screen y runs opposite to the UI's.
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0f)
                (b, c) = (c, b);
            if (sprite == null)
                Rlgl.TexCoord2f(whiteU, whiteV);
            RadialVertex(in command, rect, sprite, texture, top, a, sin, cos, screenHeight);
            RadialVertex(in command, rect, sprite, texture, top, b, sin, cos, screenHeight);
            RadialVertex(in command, rect, sprite, texture, top, c, sin, cos, screenHeight);
            // Each triangle is counted as one quad.
            batches.Quad((int)textureId);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void RadialVertex(in UIDrawCommand command, Rect rect, Sprite? sprite, Texture2D texture, int top, Vector2 point,
        float sin, float cos, float screenHeight)
    {
        if (sprite != null)
        {
            // The texture position comes from the point before rotation, so the picture turns with
            // the shape. It must be set before the vertex, which takes the coordinate current at
            // that moment.
            var fx = (point.X - rect.x) / rect.width;
            var fy = (point.Y - rect.y) / rect.height;
            var uv = command.uv;
            var u = sprite.X + (uv.x + fx * uv.width) * sprite.Width;
            var v = top + sprite.Y + (1f - (uv.y + fy * uv.height)) * sprite.Height;
            Rlgl.TexCoord2f(u / texture.Width, v / texture.Height);
        }
        var dx = point.X - command.pivot.X;
        var dy = point.Y - command.pivot.Y;
        // The turn is made in the UI's upward y, and only the result is flipped: at 90 degrees a
        // point 10 right of the pivot ends 10 above it.
        var x = command.pivot.X + dx * cos - dy * sin;
        var y = command.pivot.Y + dx * sin + dy * cos;
        Rlgl.Vertex2f(x, screenHeight - y);
    }

    private void DrawUIText(in UIDrawCommand command, float screenHeight)
    {
        var text = command.text;
        var size = command.fontSize;
        if (string.IsNullOrEmpty(text) || size < 2f)
            return;
        var rect = command.rect;
        // Text starts at the rectangle's left edge, so any alignment must already be in the
        // rectangle.
        var x = rect.x;
        // The line box is taller than the glyphs; centre them in it.
        var top = screenHeight - rect.yMax + (rect.height - size) * 0.5f;
        var tint = Premultiplied(command.color);
        var scale = size / font.Font.BaseSize;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint != ' ')
            {
                Raylib.DrawTextCodepoint(font.Font, codepoint, new Vector2(x, top), size, tint);
                batches.Quad(font.TextureId);
                glyphs++;
            }
            x += font.Advance(codepoint) * scale;
        }
    }

    private static Raylib_cs.Color Premultiplied(Color color)
    {
        // Alpha is clamped before it scales the channels, so (1, 0.5, 0, 0.5) becomes (128, 64, 0,
        // 128). A channel above 1 can end up larger than alpha, which adds light under this blend
        // mode.
        var a = Math.Clamp(color.a, 0f, 1f);
        return new Raylib_cs.Color(Byte(color.r * a), Byte(color.g * a), Byte(color.b * a), Byte(a));
    }

    /// <summary>
    /// Used for clears, which replace pixels instead of blending, so the colour's own alpha is
    /// ignored.
    /// </summary>
    private static Raylib_cs.Color Opaque(Color color) => new(Byte(color.r), Byte(color.g), Byte(color.b), (byte)255);

    private static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
