/*
 * Inspects the pixels of the generated atlases to confirm that skins, pellets, floor tiles and
 * effects look as the game needs. The tests share the one GeneratedArt instance and only read from
 * it. Most sample a few places through At, which turns a position within a sprite's frame into an
 * atlas pixel, while the eye, floor and effect tests walk whole regions. Colours are compared with
 * Distance.
 */
namespace Morvane.Desktop.Tests.Art;

public class GeneratedArtTests
{
    private static GeneratedArt Art => GeneratedArt.Instance;

    /// <summary>Pixel of a picture at (u, v) of its frame: the centre at 0, the edges at ±1, v upward.</summary>
    private static Vector4 At(AtlasPixels atlas, Sprite sprite, float u, float v)
    {
        // Rounds to the nearest pixel and stays inside the frame for u from -1 to 1: at a width of
        // 64, -1 gives 0, 0 gives 32 and 1 gives 63.
        var x = sprite.X + (int)MathF.Floor((u + 1f) * 0.5f * (sprite.Width - 1) + 0.5f);
        // Atlas rows run downward while v runs upward, hence the flip: v = 1 is the sprite's first
        // row.
        var y = sprite.Y + (int)MathF.Floor((1f - v) * 0.5f * (sprite.Height - 1) + 0.5f);
        return atlas.At(x, y);
    }

    /// <summary>
    /// Compares red, green and blue and ignores alpha.
    /// </summary>
    private static float Distance(Vector4 a, Vector4 b) => Vector3.Distance(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z));

    [Fact]
    public void Every_skin_picture_is_a_round_opaque_segment_over_its_outline_colour_in_a_clear_cell()
    {
        var atlas = Art.Atlases[SkinSprite.ATLAS];
        foreach (var skin in Art.Content.skinSpriteConfig.skinSprites)
        {
            foreach (var picture in skin.body.Append(skin.head))
            {
                Assert.True(At(atlas, picture, 0f, 0f).W > 0.99f, $"{picture} has no opaque middle");
                Assert.Equal(0f, At(atlas, picture, 0.98f, 0.98f).W);
                var radius = picture == skin.head ? SkinPainter.HeadRadius : SkinPainter.BodyRadius;
                // Steps inward from the outer edge by a little under half the outline's width,
                // which lands within the ring and away from the blended pixels on either side.
                var rim = At(atlas, picture, radius - SkinPainter.Outline * 0.45f, 0f);
                Assert.True(Distance(rim, skin.look.outlineColor.ToVector4()) < 0.08f, $"{picture} has no outline at its rim");
            }
        }
    }

    [Fact]
    public void Eyes_sit_in_the_front_half_of_the_head_so_they_look_where_the_snake_heads()
    {
        var atlas = Art.Atlases[SkinSprite.ATLAS];
        var checkedSkins = 0;
        foreach (var skin in Art.Content.skinSpriteConfig.skinSprites)
        {
            var eye = skin.look.eyeColor.ToVector4();
            // Eyes nearly the colour of the head can't be told from it by colour, so such skins
            // are passed over.
            if (Distance(eye, skin.look.headColor.ToVector4()) < 0.3f)
                continue;
            var head = skin.head;
            int front = 0, back = 0;
            for (var y = 0; y < head.Height; y++)
            {
                for (var x = 0; x < head.Width; x++)
                {
                    if (Distance(atlas.At(head.X + x, head.Y + y), eye) >= 0.1f)
                        continue;
                    // Heads are painted facing up, so the front is the upper half, the rows with
                    // the smaller y.
                    if (y < head.Height / 2)
                        front++;
                    else
                        back++;
                }
            }
            Assert.True(front > 40, $"skin {skin.skin}: only {front} eye pixels in front");
            Assert.Equal(0, back);
            checkedSkins++;
        }
        // Guards against the colour check above skipping so many skins that the test proves
        // little.
        Assert.True(checkedSkins > 40);
    }

    [Fact]
    public void A_tail_is_painted_exactly_for_the_skins_that_have_one()
    {
        var atlas = Art.Atlases[SkinSprite.ATLAS];
        foreach (var skin in Art.Content.skinSpriteConfig.skinSprites)
        {
            // The tail's cell lies in the column after the 1 + MAX_BODY_PICTURES before it, in the
            // skin's own row. It is built by hand so that it can be examined for skins without a
            // tail too.
            var cell = new Sprite("tail cell", SkinSprite.ATLAS, (1 + SkinLook.MAX_BODY_PICTURES) * SkinSprite.CELL_PIXELS, skin.skin * SkinSprite.CELL_PIXELS,
                SkinSprite.CELL_PIXELS, SkinSprite.CELL_PIXELS, new Vector2(0.5f, 0.5f), SkinSprite.CELL_PIXELS);
            // Walks down the middle line in 64 samples, from v = 0.9 to about -0.86; one mostly
            // opaque pixel is enough to count as a tail.
            var painted = Enumerable.Range(0, 64).Any(i => At(atlas, cell, 0f, 0.9f - i * 0.028f).W > 0.5f);
            Assert.Equal(skin.HasTail, painted);
        }
    }

    [Fact]
    public void Pellets_glow_from_a_bright_core_to_a_clear_edge()
    {
        foreach (var set in Art.Content.multipleConfig.themeConfigs)
        {
            foreach (var theme in set.AllThemes())
            {
                var atlas = Art.Atlases[theme.backGround.Atlas];
                foreach (var pellet in theme.foods.Concat(theme.foodsSnake))
                {
                    var core = At(atlas, pellet, 0f, 0f);
                    var halo = At(atlas, pellet, 0.6f, 0f);
                    Assert.True(core.W > 0.99f, $"{pellet} has no solid core");
                    // The halo must be visible yet clearly weaker than the core: with a core of 1
                    // its alpha may be 0.7 at most.
                    Assert.InRange(halo.W, 0.01f, core.W - 0.3f);
                    Assert.Equal(0f, At(atlas, pellet, 1f, 1f).W);
                }
            }
        }
    }

    [Fact]
    public void Floor_tiles_are_opaque_and_join_seamlessly_with_themselves()
    {
        foreach (var set in Art.Content.multipleConfig.themeConfigs)
        {
            foreach (var theme in set.AllThemes())
            {
                var atlas = Art.Atlases[theme.backGround.Atlas];
                var tile = theme.backGround;
                double inside = 0, across = 0;
                // Swapping i and j covers vertical and horizontal neighbours in one pass, which
                // relies on the tile being square.
                for (var i = 0; i < tile.Width; i++)
                {
                    for (var j = 1; j < tile.Height; j++)
                    {
                        Assert.Equal(1f, atlas.At(tile.X + i, tile.Y + j).W, 3);
                        inside += Distance(atlas.At(tile.X + i, tile.Y + j), atlas.At(tile.X + i, tile.Y + j - 1))
                                  + Distance(atlas.At(tile.X + j, tile.Y + i), atlas.At(tile.X + j - 1, tile.Y + i));
                    }
                    // Compares the first row with the last and the first column with the last, the
                    // pixels that touch when the tile repeats.
                    across += Distance(atlas.At(tile.X + i, tile.Y), atlas.At(tile.X + i, tile.Y + tile.Height - 1))
                              + Distance(atlas.At(tile.X, tile.Y + i), atlas.At(tile.X + tile.Width - 1, tile.Y + i));
                }
                // Each term summed holds one vertical and one horizontal difference, so both means
                // have the same scale. A tile of 4 by 4 has 12 such terms inside and 4 across the
                // seam.
                var meanInside = inside / (tile.Width * (tile.Height - 1));
                var meanAcross = across / tile.Width;
                Assert.True(meanAcross < meanInside * 2.5, $"{theme.key}: seam {meanAcross:F4} against {meanInside:F4} inside");
            }
        }
    }

    [Fact]
    public void Every_icon_effect_and_frame_is_painted_inside_its_own_region()
    {
        var atlas = Art.Atlases[FxSprites.ATLAS];
        foreach (var sprite in Art.UiSprites)
        {
            var strongest = 0f;
            for (var y = 0; y < sprite.Height; y++)
            {
                for (var x = 0; x < sprite.Width; x++)
                {
                    // Glows add light with little cover, so light counts as much as cover.
                    var pixel = atlas.At(sprite.X + x, sprite.Y + y);
                    strongest = MathF.Max(strongest, MathF.Max(pixel.W, MathF.Max(pixel.X, MathF.Max(pixel.Y, pixel.Z))));
                }
            }
            Assert.True(strongest > 0.5f, $"{sprite.Name} is empty");
        }
    }
}
