namespace Morvane.Engine;

/// <summary>A row object of a <see cref="RecyclingListView"/> and the item it shows (−1: spare).</summary>
internal sealed class RecyclingRow
{
    public RecyclingRow(GameObject obj, RectTransform rect)
    {
        this.obj = obj;
        this.rect = rect;
    }

    public readonly GameObject obj;
    public readonly RectTransform rect;
    public int index = -1;
}
