namespace Morvane.Desktop;

/// <summary>
/// A shape as a signed distance: negative inside, positive outside, in the units of the canvas
/// frame (v grows upward).
/// </summary>
internal delegate float Sdf(float u, float v);
