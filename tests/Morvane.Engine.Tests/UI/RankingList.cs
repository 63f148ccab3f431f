namespace Morvane.Engine.Tests.UI;

/// <summary>A ranking-style list: rows 154 high with a rank label, in a 600-high scroll view.</summary>
public sealed class RankingList
{
    public const float RowHeight = 154;
    public const float ViewHeight = 600;

    public RankingList(UIFixture ui, int count)
    {
        view = new ScrollView(ui.MakeCanvas(), contentHeight: 0);
        list = view.scroll.gameObject.AddComponent<RecyclingListView>();
        list.rowTemplate = GameObject.Template("row", row =>
        {
            row.AddComponent<RectTransform>();
            row.AddComponent<Image>();
            var label = RectTransform.Create("rank", row.transform);
            label.FillParent();
            label.gameObject.AddComponent<Text>();
        });
        list.onHeightItem = _ => RowHeight;
        list.onFillItem = (index, row) =>
        {
            fills.Add(index);
            row.GetComponentInChildren<Text>()!.text = $"{index + 1}.";
        };
        list.Init(count);
    }

    public readonly ScrollView view;
    public readonly RecyclingListView list;
    public readonly List<int> fills = new();

    /// <summary>Items whose rows overlap the view when scrolled this far, widened by one row each way.</summary>
    public (int first, int last) Expected(int count)
    {
        var top = view.scrolled;
        var first = (int)MathF.Floor(top / RowHeight);
        var last = (int)MathF.Ceiling((top + ViewHeight) / RowHeight) - 1;
        return (Math.Max(0, first - 1), Math.Min(count - 1, last + 1));
    }

    /// <summary>Every active row sits at its item's place and shows its item's rank.</summary>
    public void AssertRowsMatchItems()
    {
        var (first, last) = list.boundRange;
        for (var i = first; i <= last; i++)
        {
            var row = list.GetRow(i);
            Assert.NotNull(row);
            Assert.True(row!.activeInHierarchy);
            Assert.Equal(-i * RowHeight, row.GetComponent<RectTransform>()!.anchoredPosition.Y, 0.01f);
            Assert.Equal($"{i + 1}.", row.GetComponentInChildren<Text>()!.text);
        }
        var active = 0;
        for (var i = 0; i < view.content.transform.childCount; i++)
        {
            if (view.content.transform.GetChild(i).gameObject.activeSelf)
                active++;
        }
        Assert.Equal(last - first + 1, active);
    }
}
