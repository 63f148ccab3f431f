namespace Morvane;

/// <summary>The physics and drawing layers the game uses.</summary>
public static class GameLayers
{
    public const int Food = 8;
    public const int Mouth = 9;
    public const int Body = 10;
    public const int MiniMap = 11;

    /// <summary>Sorting layers, back to front.</summary>
    public const int SortBackground = 0;
    public const int SortFood = 10;
    public const int SortSnake = 20;
    public const int SortEffects = 30;
    public const int SortLabels = 40;

    /// <summary>The sorting layer of a name ("Background", "Food", "Snake", "Effects", "Labels"); unknown names draw at 0.</summary>
    public static int SortingLayerByName(string name) => name switch
    {
        "Background" => SortBackground,
        "Food" => SortFood,
        "Snake" => SortSnake,
        "Effects" => SortEffects,
        "Labels" => SortLabels,
        _ => 0,
    };

    public static void Define()
    {
        Layers.Define(Food, "Food");
        Layers.Define(Mouth, "Mouth");
        Layers.Define(Body, "Body");
        Layers.Define(MiniMap, "MiniMap");
        // Mouths only care about pick-ups.
        Physics2D.IgnoreLayerCollision(Mouth, Mouth);
        Physics2D.IgnoreLayerCollision(Mouth, Body);
    }
}
