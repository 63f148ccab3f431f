namespace Morvane;

/// <summary>Sets the drawing layer and order of the renderer on the same object, once at creation.</summary>
public sealed class SetRenderLayer : Behaviour
{
    public string sortingLayerName = "Default";
    public int sortingOrder;

    protected override void Awake()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer == null)
            return;
        renderer.sortingLayer = GameLayers.SortingLayerByName(sortingLayerName);
        renderer.sortingOrder = sortingOrder;
    }
}
