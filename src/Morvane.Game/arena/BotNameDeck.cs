namespace Morvane;

/// <summary>
/// Deals the listed bot names without repeats within one match: each draw takes a uniformly
/// chosen name from those not yet dealt, and once every name is out it draws from the whole
/// list again. The deck sits on the match's object and is gathered in when the match switches
/// off, so every match starts with the full list.
/// </summary>
public sealed class BotNameDeck : Behaviour
{
    private string[] source = Array.Empty<string>();
    private int[] order = Array.Empty<int>();
    private int left;

    /// <summary>Names still to deal before the list repeats.</summary>
    public int namesLeft => left;

    /// <summary>
    /// A name from <paramref name="names"/> for the match on <paramref name="owner"/>'s object,
    /// dealt by its deck; without a deck a plain uniform pick. Either way one random draw, so the
    /// rest of the match sees the same random sequence.
    /// </summary>
    public static string Draw(Component owner, string[] names)
    {
        var deck = owner.GetComponent<BotNameDeck>();
        return deck != null ? deck.Deal(names) : names[GameRandom.Range(0, names.Length)];
    }

    /// <summary>The next name of the deck; a new list starts a fresh deck.</summary>
    public string Deal(string[] names)
    {
        if (!ReferenceEquals(names, source))
            Use(names);
        if (left == 0)
            return names[GameRandom.Range(0, names.Length)];
        // Partial shuffle: the dealt names collect at the end of the order.
        var k = GameRandom.Range(0, left);
        var pick = order[k];
        left--;
        order[k] = order[left];
        order[left] = pick;
        return names[pick];
    }

    /// <summary>Every name back in the deck.</summary>
    public void Gather() => left = order.Length;

    /// <summary>
    /// The deck as it stands: the order draws index into (the first <c>left</c> entries are the
    /// names still to deal) and how many are left. Gathering keeps the order of the last match,
    /// so a match's names depend on it as much as on the random source.
    /// </summary>
    public (int[] order, int left) Snapshot() => (order.ToArray(), left);

    /// <summary>Puts back a deck taken by <see cref="Snapshot"/> for <paramref name="names"/> (an empty order: a deck that dealt nothing yet).</summary>
    public void Restore(string[] names, int[] savedOrder, int savedLeft)
    {
        if (savedOrder.Length != 0 && savedOrder.Length != names.Length)
            throw new ArgumentException($"A deck of {savedOrder.Length} names cannot deal a list of {names.Length}", nameof(savedOrder));
        if (savedLeft < 0 || savedLeft > savedOrder.Length)
            throw new ArgumentOutOfRangeException(nameof(savedLeft));
        source = savedOrder.Length == 0 ? Array.Empty<string>() : names;
        order = savedOrder.ToArray();
        left = savedLeft;
    }

    protected override void OnDisable() => Gather();

    private void Use(string[] names)
    {
        source = names;
        order = new int[names.Length];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        left = order.Length;
    }
}
