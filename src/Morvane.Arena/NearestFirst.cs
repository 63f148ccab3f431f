namespace Morvane.Arena;

/// <summary>
/// Moves the <c>k</c> smallest keys (and their items alongside) to the front, in no particular
/// order: a view cut to its nearest pick-ups needs which ones, not their order, and this costs
/// about one pass instead of a sort.
/// </summary>
public static class NearestFirst
{
    public static void Select<T>(Span<float> keys, Span<T> items, int k)
    {
        if (keys.Length != items.Length)
            throw new ArgumentException("keys and items differ in length");
        if (k <= 0 || k >= keys.Length)
            return;
        // Wirth's selection: afterwards keys[k] is in its sorted place, everything before it no larger.
        int lo = 0, hi = keys.Length - 1;
        while (lo < hi)
        {
            var pivot = keys[k];
            int i = lo, j = hi;
            do
            {
                while (keys[i] < pivot)
                    i++;
                while (pivot < keys[j])
                    j--;
                if (i <= j)
                {
                    (keys[i], keys[j]) = (keys[j], keys[i]);
                    (items[i], items[j]) = (items[j], items[i]);
                    i++;
                    j--;
                }
            }
            while (i <= j);
            if (j < k)
                lo = i;
            if (k < i)
                hi = j;
        }
    }
}
