namespace Morvane.Engine;

/// <summary>A graphic met in a walk of the canvases, with what its ancestors impose on it.</summary>
internal readonly record struct UIElement(Graphic graphic, float alpha, bool blocksRaycasts, bool interactable, bool clipped, Rect clip);
