namespace Morvane;

/// <summary>
/// The names and layout of the game's icons, effect pictures and UI frames, all in one atlas.
/// Only descriptors: registering them fills the engine's sprite catalogue, and the desktop host
/// paints the pixels of each by its name. Headless runs register the same layout.
/// </summary>
public static class FxSprites
{
    public const string ATLAS = "ui";
    public const float PIXELS_PER_UNIT = 64f;
    private const int ATLAS_WIDTH = 512;

    public const string COIN = "icon.coin";
    public const string COIN_STACK = "icon.coins";
    public const string COIN_PILE = "icon.coinpile";
    public const string SPEED = "icon.speed";
    public const string MAGNET = "icon.magnet";
    public const string XFOOD = "icon.xfood";
    public const string ZOOM = "icon.zoom";
    public const string LOCK = "icon.lock";
    public const string BADGE = "icon.badge";

    public const string MAGNET_RING = "fx.magnet";
    public const string PROTECTION_RING = "fx.protection";
    public const string SPRINT_GLOW = "fx.sprint";
    public const string SUB_SCORE_PUFF = "fx.puff";
    public const string CROWN = "fx.crown";
    public const string DIRECTION_ARROW = "fx.arrow";
    public const string MINIMAP_MARKER = "fx.marker";
    public const string BORDER = "fx.border";
    public const string WHITE = "fx.white";

    public const string PANEL = "frame.panel";
    public const string BUTTON = "frame.button";

    /// <summary>The icon of a power-up.</summary>
    public static string PowerupIcon(Powerup powerup) => powerup switch
    {
        Powerup.Speed => SPEED,
        Powerup.Magnet => MAGNET,
        Powerup.XFood => XFOOD,
        _ => ZOOM,
    };

    /// <summary>Lays every picture out and adds it to <see cref="SpriteCatalog"/>; safe to call on every start.</summary>
    public static void Register()
    {
        var sheet = new SpriteSheetBuilder(ATLAS, ATLAS_WIDTH, PIXELS_PER_UNIT);
        sheet.Add(MAGNET_RING, 256, 256);
        sheet.Add(SPRINT_GLOW, 128, 128);
        sheet.Add(PROTECTION_RING, 128, 128);
        sheet.Add(COIN, 112, 112);
        sheet.Add(COIN_STACK, 112, 112);
        sheet.Add(COIN_PILE, 112, 112);
        sheet.Add(SPEED, 112, 112);
        sheet.Add(MAGNET, 112, 112);
        sheet.Add(XFOOD, 112, 112);
        sheet.Add(ZOOM, 112, 112);
        sheet.Add(LOCK, 112, 112);
        sheet.Add(BADGE, 64, 64);
        sheet.Add(PANEL, 96, 96, border: SpriteBorder.Uniform(32));
        sheet.Add(BUTTON, 96, 96, border: SpriteBorder.Uniform(36));
        sheet.Add(SUB_SCORE_PUFF, 96, 96);
        sheet.Add(CROWN, 96, 64, pivot: new Vector2(0.5f, 0f));
        sheet.Add(DIRECTION_ARROW, 64, 64);
        sheet.Add(BORDER, 64, 32);
        sheet.Add(MINIMAP_MARKER, 32, 32);
        sheet.Add(WHITE, 8, 8);
    }
}
