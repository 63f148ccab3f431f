/*
 * Builds the pause panel and returns its PausePanel with the buttons, the message and the question
 * layer assigned. The column of buttons and the question share one card, and the question is added
 * last so that it lies on top. It starts inactive with an empty message, and no click handler is
 * attached here, so the holder of the panel has to wire the buttons, write the message and switch
 * leaveQuestion on and off.
 */
using static Morvane.ScreenKit;

namespace Morvane;

// The pause card over the frozen match: resume, settings and leave in a column, and the one
// question before leaving drawn over the card's buttons.
internal static partial class ScreenBuilder
{
    private static PausePanel BuildPause(Transform canvas)
    {
        var root = AnimatedRoot(canvas, "PausePanel", Dim, out var appear);
        var card = Card(root.transform, "Card", new Vector2(820, 760), CardEdge);
        appear.card = card.transform.parent;
        Label(Place(card.transform, "Title", TopCentre, new Vector2(0, -44), new Vector2(760, 100)), "PAUSED", 84, TextAnchor.MiddleCenter, Color.white);
        Label(Place(card.transform, "Hint", TopCentre, new Vector2(0, -146), new Vector2(760, 50)), "The match waits for you. Esc resumes.", 34, TextAnchor.MiddleCenter, Muted);
        var panel = root.gameObject.AddComponent<PausePanel>();
        var size = new Vector2(520, 120);
        // The column steps by 150 with buttons 120 high, so 30 stays free between them. The last
        // one ends at 650 of the card's 760.
        panel.resumeButton = Button(card.transform, "Resume", "RESUME", TopCentre, new Vector2(0, -230), size, Lime);
        panel.settingsButton = Button(card.transform, "Settings", "SETTINGS", TopCentre, new Vector2(0, -380), size, Secondary);
        panel.leaveButton = Button(card.transform, "Leave", "LEAVE MATCH", TopCentre, new Vector2(0, -530), size, Danger);

        // Besides hiding the column, this layer catches the pointer, so Resume, Settings and Leave
        // cannot be pressed while the question is open.
        var question = Stretch(card.transform, "LeaveQuestion", 6f);
        // Opaque, so the card's buttons do not show through the question.
        Fill(question, new Color(CardColor.r, CardColor.g, CardColor.b, 1f), catchesPointer: true);
        Label(Place(question.transform, "Title", TopCentre, new Vector2(0, -120), new Vector2(760, 100)), "Leave the match?", 64, TextAnchor.MiddleCenter, Color.white);
        panel.leaveMessage = Label(Place(question.transform, "Message", TopCentre, new Vector2(0, -240), new Vector2(760, 110)), "", 36, TextAnchor.MiddleCenter, Muted);
        panel.leaveMessage.horizontalOverflow = HorizontalWrapMode.Wrap;
        panel.leaveNoButton = Button(question.transform, "Stay", "STAY", BottomCentre, new Vector2(-190, 70), new Vector2(340, 130), Primary);
        panel.leaveYesButton = Button(question.transform, "Yes", "LEAVE", BottomCentre, new Vector2(190, 70), new Vector2(340, 130), Danger);
        question.gameObject.SetActive(false);
        panel.leaveQuestion = question.gameObject;
        return panel;
    }
}
