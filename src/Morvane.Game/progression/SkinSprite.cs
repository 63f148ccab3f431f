using System.Text.Json.Serialization;

namespace Morvane;

/// <summary>
/// The pictures of one skin: a head, a cycle of body pictures and an optional tail. Loaded skins
/// take their pictures from the skins atlas, one row per skin id; their look says how to draw them.
/// </summary>
public sealed class SkinSprite
{
    public const string ATLAS = "skins";

    /// <summary>Every skin picture is a square cell of this many pixels, one world unit across.</summary>
    public const int CELL_PIXELS = 64;

    [JsonIgnore] public Sprite head = null!;
    [JsonIgnore] public Sprite[] body = Array.Empty<Sprite>();
    [JsonIgnore] public Sprite? tail;

    /// <summary>The skin id, equal to the position in the skin list; written out so a reordered list is caught.</summary>
    public int skin;

    public SkinLook look = null!;

    public bool HasTail => tail != null;

    public Sprite GetSpriteHead() => head;

    /// <summary>The body picture of segment <paramref name="index"/>: the pictures repeat along the body.</summary>
    public Sprite GetSpriteBody(int index)
    {
        if (body.Length == 0)
            return head;
        var slot = index % body.Length;
        return body[slot < 0 ? slot + body.Length : slot];
    }

    /// <summary>The last segment's picture: the tail, or the body picture for its position.</summary>
    public Sprite GetSpriteTail(int index) => tail ?? GetSpriteBody(index);

    /// <summary>Lays the skin's pictures out in its atlas row: head, body pictures, then the tail.</summary>
    internal void PlaceInAtlas()
    {
        head = Cell("head", 0);
        body = new Sprite[look.bodyColors.Length];
        for (var k = 0; k < body.Length; k++)
            body[k] = Cell("body." + k, 1 + k);
        tail = look.HasTail ? Cell("tail", 1 + SkinLook.MAX_BODY_PICTURES) : null;
    }

    private Sprite Cell(string part, int column) =>
        new($"skin.{skin}.{part}", ATLAS, column * CELL_PIXELS, skin * CELL_PIXELS, CELL_PIXELS, CELL_PIXELS,
            new Vector2(0.5f, 0.5f), CELL_PIXELS);
}
