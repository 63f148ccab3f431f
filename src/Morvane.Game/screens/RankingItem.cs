using System.Globalization;

namespace Morvane;

/// <summary>One row of the ranking screen: rank, name, skin preview and score.</summary>
public sealed class RankingItem : Behaviour
{
    public SnakeUI snakeUI = null!;
    public GameObject? crown1;
    public GameObject? crown2;
    public Text playerName = null!;
    public Text score = null!;
    public Text rank = null!;

    /// <summary>The row's back and its colours: the player's own row stands out (set by the builder).</summary>
    public Image? back;
    public Color plainColor = Color.white;
    public Color ownColor = Color.white;

    public bool isOwn { get; private set; }

    public void SetOwn(bool own)
    {
        isOwn = own;
        if (back != null)
            back.color = own ? ownColor : plainColor;
    }

    public void SetData(int rank, string playerName, int skinID, int score)
    {
        this.rank.text = rank.ToString(CultureInfo.InvariantCulture) + ".";
        this.playerName.text = playerName;
        snakeUI.SetSkinData(skinID);
        this.score.text = score.ToString(CultureInfo.InvariantCulture);
        // The gold crown marks the leader, the silver one the next two places.
        crown1?.SetActive(rank == 1);
        crown2?.SetActive(rank is 2 or 3);
    }
}
