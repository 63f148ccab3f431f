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
