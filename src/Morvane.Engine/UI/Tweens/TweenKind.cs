namespace Morvane.Engine;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    GroupAlpha,
    GraphicAlpha,
    LocalScale,
    AnchoredPosition,
    Value,
}
