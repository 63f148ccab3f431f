using Raylib_cs;

namespace Morvane.Desktop;

/// <summary>Where an atlas's pixels are on the graphics card: its texture, and how far down it they start.</summary>
internal readonly record struct AtlasTexture(Texture2D Texture, int Top);
