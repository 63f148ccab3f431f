namespace Morvane.Desktop;

internal enum DrawKind : byte
{
    /// <summary>A textured quad from an atlas.</summary>
    Quad,

    /// <summary>A world text label, drawn upright in the bundled font.</summary>
    Text,
}
