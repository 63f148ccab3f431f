namespace Morvane;

/// <summary>
/// A small picture of a skin for lists: a few body pictures trailing behind the head, left to
/// right. The pictures come from the skin catalogue of the game manager.
/// </summary>
public sealed class SkinPreviewUI : Behaviour
{
    /// <summary>Body pictures from the tail end to the head, the head last (set by the builder).</summary>
    public Image[] parts = Array.Empty<Image>();

    public int skinId { get; private set; } = -1;

    public void SetSkinData(int skin)
    {
        skinId = skin;
        var catalogue = GameManager.Instance?.skinSpriteConfig;
        if (catalogue == null || catalogue.skinSprites.Count == 0)
            return;
        var sprite = catalogue.GetSkinSprite(skin);
        var last = parts.Length - 1;
        for (var i = 0; i < parts.Length; i++)
            parts[i].sprite = i == last ? sprite.GetSpriteHead() : sprite.GetSpriteBody(last - i);
    }
}
