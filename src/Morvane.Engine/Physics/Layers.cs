namespace Morvane.Engine;

/// <summary>
/// The names of the 32 physics layers. Layer 0 is "Default"; the game names its own layers at
/// start. A fresh launch (<see cref="EngineReset"/>) forgets them.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const string DefaultName = "Default";

    private static readonly string[] Names = new string[Count];

    static Layers()
    {
        Reset();
        EngineReset.Register(Reset);
    }

    /// <summary>Names <paramref name="layer"/>; a name belongs to one layer at a time.</summary>
    public static void Define(int layer, string name)
    {
        Require(layer);
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("A layer name must not be empty", nameof(name));
        var owner = NameToLayer(name);
        if (owner >= 0 && owner != layer)
            throw new ArgumentException($"The layer name '{name}' already names layer {owner}", nameof(name));
        Names[layer] = name;
    }

    /// <summary>The layer with this name, or −1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or the empty string for an unnamed one.</summary>
    public static string LayerToName(int layer)
    {
        Require(layer);
        return Names[layer];
    }

    internal static void Require(int layer)
    {
        if ((uint)layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Physics layers are 0..31");
    }

    private static void Reset()
    {
        Array.Fill(Names, "");
        Names[Default] = DefaultName;
    }
}
