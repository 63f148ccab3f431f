/*
 * Build is the entry point: it clears the counts, fixes the camera view, then sends each
 * visible-layer renderer to the sprite, tile or text method for its type. Those methods drop what
 * is transparent or outside the view and ask Next for a slot, which stores the command and a
 * packed sort key at the same position. Sorting moves the keys alone, so the indexer finds a
 * command through the position held in its key's low bits. Results stay readable until the next
 * Build, which overwrites the same arrays.
 */
using System.Runtime.CompilerServices;

namespace Morvane.Desktop;

/// <summary>
/// Turns a scene into one camera's draw list: the renderers on layers the camera sees that lie in
/// its rectangle, placed in screen pixels and sorted by sorting layer, then sorting order, then
/// the order they were met (stable). Arrays grow to the largest frame seen and are reused, and
/// the sort runs in place on packed keys, so steady frames allocate nothing.
/// </summary>
internal sealed class DrawListBuilder
{
    // Sort key: 16 bits of layer, 24 of order, 24 of position in the list.
    private const int SequenceBits = 24;
    private const int OrderBits = 24;
    /// <summary>
    /// Also serves, less one, as the mask that takes a command's position out of its key, so it
    /// must stay a power of two matching the sequence bits.
    /// </summary>
    private const int MaxCommands = 1 << SequenceBits;
    /// <summary>
    /// Biases shift signed values to unsigned so that negative ones sort first: order -1 becomes
    /// 8388607 and order 0 becomes 8388608.
    /// </summary>
    private const int OrderBias = 1 << (OrderBits - 1);
    private const int LayerBias = 1 << 15;

    // Texels kept back from a tile's edges so filtering never reads the neighbouring picture.
    private const float TileInset = 0.5f;

    /// <summary>
    /// Both arrays must keep the same length, since Next tests one and grows the two together.
    /// Entries from Count onward are leftovers from earlier builds.
    /// </summary>
    private DrawCommand[] commands = new DrawCommand[1024];
    private ulong[] keys = new ulong[1024];
    private bool overflowReported;
    private int screenHeight;

    public DrawListBuilder(AtlasIndex atlases)
    {
        Atlases = atlases;
    }

    public AtlasIndex Atlases { get; }

    /// <summary>
    /// Quads and labels together; a tiled renderer adds one for each tile in view.
    /// </summary>
    public int Count { get; private set; }

    /// <summary>Renderers left out because they lay outside the camera's rectangle.</summary>
    public int Culled { get; private set; }

    public CameraView View { get; private set; }

    /// <summary>The <paramref name="index"/>-th command in drawing order.</summary>
    public ref readonly DrawCommand this[int index] => ref commands[(int)(keys[index] & (MaxCommands - 1))];

    public void Build(Scene scene, Camera camera, int screenWidth, int screenHeight)
    {
        Count = 0;
        Culled = 0;
        this.screenHeight = screenHeight;
        // Must be set before any renderer is added, as the add methods cull and project through
        // View. An empty view leaves a valid list of zero commands.
        View = new CameraView(camera, screenWidth, screenHeight);
        if (View.IsEmpty)
            return;
        scene.PrepareToDraw();
        var renderers = scene.renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!camera.IsLayerVisible(renderer.gameObject.layer))
                continue;
            switch (renderer)
            {
                case SpriteRenderer sprite:
                    AddSprite(sprite);
                    break;
                case TiledSpriteRenderer tiled:
                    AddTiles(tiled);
                    break;
                case WorldText text:
                    AddText(text);
                    break;
            }
        }
        // Only the first Count keys belong to this build. Each holds its own position, so no two
        // are equal and the unstable Array.Sort still keeps ties in the order they were met.
        Array.Sort(keys, 0, Count);
    }

    private void AddSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.sprite;
        if (sprite == null || renderer.color.a <= 0f)
            return;
        var transform = renderer.transform;
        var position = transform.position;
        var scale = transform.lossyScale;
        // A flip and a negative scale on the same axis cancel out. From here on the sign only says
        // whether to mirror; the sizes use the absolute value.
        var scaleX = renderer.flipX ? -scale.X : scale.X;
        var scaleY = renderer.flipY ? -scale.Y : scale.Y;
        var worldWidth = sprite.Width / sprite.PixelsPerUnit * MathF.Abs(scaleX);
        var worldHeight = sprite.Height / sprite.PixelsPerUnit * MathF.Abs(scaleY);
        var pivot = sprite.Pivot;
        // The farthest corner from the pivot bounds the picture whatever its rotation.
        var reachX = MathF.Max(pivot.X, 1f - pivot.X) * worldWidth;
        var reachY = MathF.Max(pivot.Y, 1f - pivot.Y) * worldHeight;
        // For a 2 by 1 picture with a centred pivot this is sqrt(1 + 0.25), about 1.12 units each
        // way. The box can be larger than the picture, so a sprite just outside the view may still
        // be added, but a visible one is not lost.
        var reach = MathF.Sqrt(reachX * reachX + reachY * reachY);
        if (!Overlaps(position.X - reach, position.Y - reach, position.X + reach, position.Y + reach))
        {
            Culled++;
            return;
        }
        ref var command = ref Next(renderer);
        if (Unsafe.IsNullRef(ref command))
            return;
        var view = View;
        var width = worldWidth * view.PixelsPerUnit;
        var height = worldHeight * view.PixelsPerUnit;
        command.Kind = DrawKind.Quad;
        command.Atlas = Atlases.IndexOf(sprite);
        command.SourceX = sprite.X;
        command.SourceY = sprite.Y;
        command.SourceWidth = scaleX < 0f ? -sprite.Width : sprite.Width;
        command.SourceHeight = scaleY < 0f ? -sprite.Height : sprite.Height;
        command.X = view.ScreenX(position.X);
        command.Y = view.ScreenY(position.Y);
        command.Width = width;
        command.Height = height;
        // World pivots count up from the bottom and screen origins down from the top, so the
        // unmirrored Y is inverted; mirroring swaps the side on each axis. Pivot (0.25, 0) on a
        // 100 by 40 quad gives origin (25, 40), or (75, 0) when both axes are mirrored.
        command.OriginX = (scaleX < 0f ? 1f - pivot.X : pivot.X) * width;
        command.OriginY = (scaleY < 0f ? pivot.Y : 1f - pivot.Y) * height;
        // The sign changes because the command's angle runs clockwise on screen.
        command.Rotation = -transform.rotation;
        command.Color = renderer.color;
    }

    /// <summary>
    /// Fills an upright area centred on the renderer's position with tiles laid from its
    /// bottom-left corner. Rotation and the sign of the scale play no part.
    /// </summary>
    private void AddTiles(TiledSpriteRenderer renderer)
    {
        var sprite = renderer.sprite;
        if (sprite == null || renderer.color.a <= 0f)
            return;
        var transform = renderer.transform;
        var position = transform.position;
        var scale = transform.lossyScale;
        var areaWidth = MathF.Abs(renderer.size.X * scale.X);
        var areaHeight = MathF.Abs(renderer.size.Y * scale.Y);
        var tileWidth = sprite.Width / sprite.PixelsPerUnit * MathF.Abs(scale.X);
        var tileHeight = sprite.Height / sprite.PixelsPerUnit * MathF.Abs(scale.Y);
        // Also guards the divisions by tile size below.
        if (areaWidth <= 0f || areaHeight <= 0f || tileWidth <= 0f || tileHeight <= 0f)
            return;
        var left = position.X - areaWidth * 0.5f;
        var bottom = position.Y - areaHeight * 0.5f;
        var right = left + areaWidth;
        var top = bottom + areaHeight;
        var world = View.World;
        var fromX = MathF.Max(left, world.xMin);
        var toX = MathF.Min(right, world.xMax);
        var fromY = MathF.Max(bottom, world.yMin);
        var toY = MathF.Min(top, world.yMax);
        // An area that only touches the view's edge counts as culled, and it counts once however
        // many tiles it would have had.
        if (fromX >= toX || fromY >= toY)
        {
            Culled++;
            return;
        }
        // Only cells that meet the view are visited. With left 0, tiles 4 wide and a view from 3
        // to 9, columns run from floor(0.75) = 0 to ceil(2.25) - 1 = 2. A view ending exactly at 8
        // stops at column 1, as the ceiling less one leaves out a cell that is merely touched.
        var firstColumn = (int)MathF.Floor((fromX - left) / tileWidth);
        var lastColumn = (int)MathF.Ceiling((toX - left) / tileWidth) - 1;
        var firstRow = (int)MathF.Floor((fromY - bottom) / tileHeight);
        var lastRow = (int)MathF.Ceiling((toY - bottom) / tileHeight) - 1;
        var atlas = Atlases.IndexOf(sprite);
        for (var row = firstRow; row <= lastRow; row++)
        {
            var cellBottom = bottom + row * tileHeight;
            var cellTop = cellBottom + tileHeight;
            var visibleBottom = MathF.Max(cellBottom, bottom);
            var visibleTop = MathF.Min(cellTop, top);
            for (var column = firstColumn; column <= lastColumn; column++)
            {
                var cellLeft = left + column * tileWidth;
                var visibleLeft = MathF.Max(cellLeft, left);
                // Tiles are cut at the area's edge, not the view's: in an area 10 wide, the tile
                // from 8 to 12 keeps only 8 to 10.
                var visibleRight = MathF.Min(cellLeft + tileWidth, right);
                AddTile(renderer, sprite, atlas, cellLeft, cellTop, tileWidth, tileHeight, visibleLeft, visibleBottom, visibleRight, visibleTop);
            }
        }
    }

    private void AddTile(TiledSpriteRenderer renderer, Sprite sprite, int atlas, float cellLeft, float cellTop, float tileWidth, float tileHeight,
        float visibleLeft, float visibleBottom, float visibleRight, float visibleTop)
    {
        ref var command = ref Next(renderer);
        if (Unsafe.IsNullRef(ref command))
            return;
        var view = View;
        // The visible part of the cell picks the same fraction of the sprite. Half a tile of a
        // 64-texel sprite at X 128 reads 128 to 160, which the inset narrows to 128.5 to 160,
        // since it acts only near the sprite's own edges. V is measured from the cell's top
        // because atlas rows run downward.
        var u0 = sprite.X + (visibleLeft - cellLeft) / tileWidth * sprite.Width;
        var u1 = sprite.X + (visibleRight - cellLeft) / tileWidth * sprite.Width;
        var v0 = sprite.Y + (cellTop - visibleTop) / tileHeight * sprite.Height;
        var v1 = sprite.Y + (cellTop - visibleBottom) / tileHeight * sprite.Height;
        u0 = MathF.Max(u0, sprite.X + TileInset);
        v0 = MathF.Max(v0, sprite.Y + TileInset);
        u1 = MathF.Min(u1, sprite.X + sprite.Width - TileInset);
        v1 = MathF.Min(v1, sprite.Y + sprite.Height - TileInset);
        var x0 = view.ScreenX(visibleLeft);
        var y0 = view.ScreenY(visibleTop);
        command.Kind = DrawKind.Quad;
        command.Atlas = atlas;
        command.SourceX = u0;
        command.SourceY = v0;
        command.SourceWidth = u1 - u0;
        command.SourceHeight = v1 - v0;
        command.X = x0;
        command.Y = y0;
        command.Width = view.ScreenX(visibleRight) - x0;
        // Screen Y grows downward, so bottom minus top is positive.
        command.Height = view.ScreenY(visibleBottom) - y0;
        command.OriginX = 0f;
        command.OriginY = 0f;
        command.Rotation = 0f;
        command.Color = renderer.color;
    }

    private void AddText(WorldText label)
    {
        var text = label.text;
        if (string.IsNullOrEmpty(text) || label.color.a <= 0f)
            return;
        var view = View;
        // Written as a negated test so that NaN is turned away along with zero and negatives,
        // before the divisions below.
        if (!(view.PixelsPerUnit > 0f))
            return;
        var position = label.transform.position;
        var extent = label.ScreenExtent(view.PixelsPerUnit, screenHeight);
        var halfWidth = extent.X * 0.5f / view.PixelsPerUnit;
        // Using 0.6 instead of half leaves a margin of a tenth of the line height above and below
        // before a label is culled.
        var halfHeight = extent.Y * 0.6f / view.PixelsPerUnit;
        if (!Overlaps(position.X - halfWidth, position.Y - halfHeight, position.X + halfWidth, position.Y + halfHeight))
        {
            Culled++;
            return;
        }
        ref var command = ref Next(label);
        if (Unsafe.IsNullRef(ref command))
            return;
        // Source region and origin are not written for text, so they keep whatever the reused slot
        // last held.
        command.Kind = DrawKind.Text;
        command.Atlas = -1;
        command.X = view.ScreenX(position.X);
        command.Y = view.ScreenY(position.Y);
        command.Width = extent.X;
        command.Height = extent.Y;
        command.Rotation = 0f;
        command.Color = label.color;
    }

    private bool Overlaps(float xMin, float yMin, float xMax, float yMax)
    {
        var world = View.World;
        // Boxes that only touch the view's edge count as overlapping.
        return xMax >= world.xMin && xMin <= world.xMax && yMax >= world.yMin && yMin <= world.yMax;
    }

    /// <summary>A fresh command slot keyed for sorting, or a null reference when the list is full.</summary>
    private ref DrawCommand Next(Renderer renderer)
    {
        // The error is logged once in the builder's lifetime, because the flag is not reset by
        // Build. Callers must test for the null reference before writing through it.
        if (Count >= MaxCommands)
        {
            if (!overflowReported)
                Debug.LogError($"More than {MaxCommands} things to draw in one camera; the rest are left out");
            overflowReported = true;
            return ref Unsafe.NullRef<DrawCommand>();
        }
        if (Count == commands.Length)
        {
            // Resizing replaces the arrays, so a reference from an earlier call would point into
            // the old one; each caller finishes its command before asking for another.
            Array.Resize(ref commands, commands.Length * 2);
            Array.Resize(ref keys, keys.Length * 2);
        }
        var index = Count++;
        // Clamping keeps an extreme value from spilling into the neighbouring bits of the key.
        // Layers from -32768 to 32767 and orders from -8388608 to 8388607 stay distinct; values
        // beyond share the end position.
        var layer = (ulong)Math.Clamp(renderer.sortingLayer + LayerBias, 0, (1 << 16) - 1);
        var order = (ulong)Math.Clamp(renderer.sortingOrder + OrderBias, 0, (1 << OrderBits) - 1);
        keys[index] = layer << (OrderBits + SequenceBits) | order << SequenceBits | (uint)index;
        ref var command = ref commands[index];
        // Only the source is set here; the other fields may be stale, so the caller must write
        // each one its kind uses.
        command.Source = renderer;
        return ref command;
    }
}
