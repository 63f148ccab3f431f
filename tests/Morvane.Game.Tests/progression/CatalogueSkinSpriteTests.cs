/*
 * Checks which picture a skin shows for the head, a body segment and the last segment, and which
 * skin an id selects. Body pictures repeat by segment index, and the last segment falls back on
 * that same rule when there is no tail. The pictures are bare stubs compared by reference, so no
 * atlas is needed.
 */
namespace Morvane.Tests.Progression;

public class CatalogueSkinSpriteTests
{
    private static Sprite Picture(string name, int column) =>
        new(name, "test", column * 8, 0, 8, 8, new Vector2(0.5f, 0.5f), 8);

    private static SkinSprite ThreeBodyPictures(bool withTail) => new()
    {
        head = Picture("head", 0),
        body = new[] { Picture("body0", 1), Picture("body1", 2), Picture("body2", 3) },
        tail = withTail ? Picture("tail", 4) : null,
    };

    /// <summary>
    /// Three pictures repeat with a remainder that is never negative: segment 4 shows picture 1 and
    /// segment -1 shows picture 2, where the C# `%` operator would give -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(-1, 2)]
    [InlineData(-3, 0)]
    public void Body_pictures_repeat_along_the_body(int segment, int picture)
    {
        var skin = ThreeBodyPictures(withTail: false);

        Assert.Same(skin.body[picture], skin.GetSpriteBody(segment));
    }

    [Fact]
    public void Last_segment_without_a_tail_shows_the_body_picture_of_its_position()
    {
        var skin = ThreeBodyPictures(withTail: false);

        Assert.False(skin.HasTail);
        // Seven leaves remainder 1 over three pictures, hence `body[1]`.
        Assert.Same(skin.body[1], skin.GetSpriteTail(7));
    }

    [Fact]
    public void Last_segment_with_a_tail_shows_the_tail_whatever_its_position()
    {
        var skin = ThreeBodyPictures(withTail: true);

        Assert.True(skin.HasTail);
        Assert.Same(skin.tail, skin.GetSpriteTail(7));
        Assert.Same(skin.tail, skin.GetSpriteTail(0));
        Assert.Same(skin.head, skin.GetSpriteHead());
    }

    /// <summary>
    /// Ids do not wrap as segments do: 3 in a list of three shows entry 0, and so do 99 and -1.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(99, 0)]
    [InlineData(-1, 0)]
    public void Skin_ids_beyond_the_list_show_the_default_skin(int skinId, int shown)
    {
        var config = new SkinSpriteConfig
        {
            skinSprites = { ThreeBodyPictures(false), ThreeBodyPictures(true), ThreeBodyPictures(false) },
        };

        Assert.Same(config.skinSprites[shown], config.GetSkinSprite(skinId));
    }
}
