namespace Morvane.Desktop;

/// <summary>The colour (straight RGBA, 0..1) a fill gives the point (u, v) of the canvas frame.</summary>
internal delegate Vector4 Paint(float u, float v);
