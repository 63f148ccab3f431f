using System.Globalization;

namespace Morvane;

/// <summary>One row of the live top list: place, name and score, green for the player.</summary>
public sealed class LeaderBoardItem : Behaviour
{
    public static readonly Color PlayerColor = new(0f, 1f, 0f, 1f);

    public Text rankSnake = null!;
    public Text nameSnake = null!;
    public Text scoreSnake = null!;
    public GameObject? die;

    // The row is rewritten every second; the texts are only rebuilt when their value changed.
    private int shownRank = -1;
    private int shownScore = -1;

    public void SetData(int rank, string name, float score, bool isPlayer, bool isDie)
    {
        if (rank != shownRank)
        {
            rankSnake.text = rank.ToString(CultureInfo.InvariantCulture) + ".";
            shownRank = rank;
        }
        nameSnake.text = name;
        var whole = (int)score;
        if (whole != shownScore)
        {
            scoreSnake.text = whole.ToString(CultureInfo.InvariantCulture);
            shownScore = whole;
        }
        // The top row keeps its own authored colours.
        if (rank > 1)
        {
            var color = isPlayer ? PlayerColor : Color.white;
            rankSnake.color = color;
            nameSnake.color = color;
            scoreSnake.color = color;
        }
        die?.SetActive(isDie);
    }
}
