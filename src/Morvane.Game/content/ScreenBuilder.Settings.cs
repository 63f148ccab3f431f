/*
 * Builds the settings screen and wires each control into the component that runs it. BuildSettings
 * creates the dimmed root and the card, then fills one SettingLayer with the results of
 * BuildToggle, BuildHand and BuildScheme, and gives that layer to the SettingPanel it returns. The
 * helpers follow one pattern: place the visuals, add a component, store the button and the state
 * marks in it. They set no current choice, so what is on or chosen has to come from those
 * components. BuildCheat adds the testers' panel straight to the card, outside the layer.
 */
using static Morvane.ScreenKit;

namespace Morvane;

// The settings: four on/off rows on the left, the hand and the four steering schemes on the
// right (each scheme a small picture of its layout, drawn for the left hand and mirrored for
// the right), and the testers' panel below when this device is listed.
internal static partial class ScreenBuilder
{
    // Four scheme cards side by side in the card's right half (820 units from x = 820).
    private const float SchemeWidth = 195f;
    /// <summary>
    /// With cards 195 wide this leaves 13 between them: they start at 820, 1028, 1236 and 1444, and
    /// the last ends at 1639, just inside the half.
    /// </summary>
    private const float SchemeStep = 208f;

    private static SettingPanel BuildSettings(Transform canvas)
    {
        var root = PanelRoot(canvas, "SettingPanel");
        Fill(root, Dim, catchesPointer: true);
        var card = Card(root.transform, "Card", new Vector2(1700, 940), CardEdge);
        Label(Place(card.transform, "Title", TopCentre, new Vector2(0, -30), new Vector2(1000, 90)), "SETTINGS", 64, TextAnchor.MiddleCenter, Color.white);
        var panel = root.gameObject.AddComponent<SettingPanel>();
        panel.backlButton = Button(card.transform, "Back", "CLOSE", TopRight, new Vector2(-24, -24), new Vector2(220, 100), Secondary);

        var content = Stretch(card.transform, "SettingLayer");
        var layer = content.gameObject.AddComponent<SettingLayer>();
        layer.music = BuildToggle(content.transform, "Music", "MUSIC", 0);
        layer.sound = BuildToggle(content.transform, "Sound", "SOUND", 1);
        // The field is named for hiding while the caption names what is on screen, so the two read
        // in opposite senses. Keep that in mind when following the value of this toggle.
        layer.hideUI = BuildToggle(content.transform, "HideUI", "MAP AND TOP LIST", 2);
        layer.markHumans = BuildToggle(content.transform, "MarkHumans", "MARK PLAYERS", 3);

        Label(Place(content.transform, "HandCaption", TopLeft, new Vector2(820, -150), new Vector2(800, 60)), "HAND", 40, TextAnchor.MiddleLeft, Muted);
        layer.handLeft = BuildHand(content.transform, "HandLeft", "LEFT", new Vector2(820, -220));
        layer.handRight = BuildHand(content.transform, "HandRight", "RIGHT", new Vector2(1230, -220));
        Label(Place(content.transform, "ControlCaption", TopLeft, new Vector2(820, -370), new Vector2(800, 60)), "STEERING", 40, TextAnchor.MiddleLeft, Muted);
        layer.control0 = BuildScheme(content.transform, "Control0", "JOYSTICK", 0);
        layer.control1 = BuildScheme(content.transform, "Control1", "ARROW", 1);
        layer.control2 = BuildScheme(content.transform, "Control2", "FOLLOW", 2);
        layer.control3 = BuildScheme(content.transform, "Control3", "MOUSE", GameInput.MouseScheme);
        panel.settingLayer = layer;
        BuildCheat(card.transform);
        return panel;
    }

    /// <summary>
    /// Builds one on/off row. The row number sets the height: rows 0 to 3 start 150, 300, 450 and
    /// 600 below the top, and at 130 high they leave gaps of 20. The last one ends at 730, while
    /// the testers' panel takes the lowest 190 of the card, so a fifth row would run into it.
    /// </summary>
    private static OnOffSetting BuildToggle(Transform parent, string name, string caption, int row)
    {
        // Four rows above the testers' panel.
        var rect = Place(parent, name, TopLeft, new Vector2(60, -150 - row * 150), new Vector2(700, 130));
        Picture(rect, PanelFrame, Glass);
        Label(Place(rect.transform, "Caption", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(400, 100)), caption, 42, TextAnchor.MiddleLeft, Color.white);
        var toggle = Place(rect.transform, "Toggle", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(240, 110));
        // The toggle has no picture of its own. This invisible fill catches the pointer, so the
        // button answers over the full 240 by 110 area whichever face is showing.
        Fill(toggle, Color.clear, catchesPointer: true);
        var setting = rect.gameObject.AddComponent<OnOffSetting>();
        setting.button = toggle.gameObject.AddComponent<Button>();
        // Both faces cover the whole toggle and both are left active here. OnOffSetting holds the
        // pair so that one can be shown and the other hidden.
        setting.on = Face(toggle.transform, "On", "ON", Owned);
        setting.off = Face(toggle.transform, "Off", "OFF", Secondary);
        return setting;
    }

    /// <summary>
    /// A face is a plain object without a button, since the press belongs to the toggle beneath it.
    /// Hiding a face therefore leaves the toggle pressable.
    /// </summary>
    private static GameObject Face(Transform toggle, string name, string caption, Color color)
    {
        var face = Stretch(toggle, name);
        Picture(face, ButtonFrame, color);
        Label(face.transform, "Caption", caption, 44, TextAnchor.MiddleCenter, Color.white);
        return face.gameObject;
    }

    /// <summary>
    /// Puts the HandSetting on the button's own object, together with the canvas group, so the
    /// whole option can be faded as one. Two options 380 wide at 820 and 1230 leave 30 between
    /// them.
    /// </summary>
    private static HandSetting BuildHand(Transform parent, string name, string caption, Vector2 position)
    {
        var button = Button(parent, name, caption, TopLeft, position, new Vector2(380, 120), Primary);
        var hand = button.gameObject.AddComponent<HandSetting>();
        hand.button = button;
        ChosenLooksNormal(button);
        // The negative inset makes the gold outline 6 units larger than the button on each side,
        // so it frames the button without covering the caption.
        var on = Stretch(button.transform, "On", -6f);
        Outline(on.transform, Gold, 7f);
        hand.on = on.gameObject;
        hand.canvasGroup = button.gameObject.AddComponent<CanvasGroup>();
        return hand;
    }

    /// <summary>A chosen option is not pressable, but keeps its full colour rather than the greyed look.</summary>
    private static void ChosenLooksNormal(Button button)
    {
        var colors = button.colors;
        // The with expression builds a changed copy, so the button's look changes through the
        // assignment. The normal colour is read once: a button recoloured later needs this call
        // again.
        button.colors = colors with { disabledColor = colors.normalColor };
    }

    /// <summary>
    /// The scheme number is used twice, as the card's slot from the left and as the choice of
    /// picture in DrawScheme. Slot 2, for example, starts at 820 + 2 * 208 = 1236. Renumbering a
    /// scheme therefore moves its card as well.
    /// </summary>
    private static ControlSetting BuildScheme(Transform parent, string name, string caption, int scheme)
    {
        var rect = Place(parent, name, TopLeft, new Vector2(820 + scheme * SchemeStep, -440), new Vector2(SchemeWidth, 300));
        // The card's own picture has to catch the pointer, because the Button added below sits on
        // this same object.
        Picture(rect, PanelFrame, Field, catchesPointer: true);
        var control = rect.gameObject.AddComponent<ControlSetting>();
        control.button = rect.gameObject.AddComponent<Button>();
        ChosenLooksNormal(control.button);
        control.canvasGroup = rect.gameObject.AddComponent<CanvasGroup>();
        var on = Stretch(rect.transform, "On", -6f);
        Outline(on.transform, Gold, 7f);
        control.on = on.gameObject;
        var layout = Place(rect.transform, "Layer", TopCentre, new Vector2(0, -14), new Vector2(SchemeWidth - 26, 200));
        Fill(layout, Backdrop);
        DrawScheme(layout.transform, scheme);
        // The layout is handed over as one transform, so mirroring it for the other hand takes
        // sprint and steering along, while the caption, which is a child of the card, stays
        // readable.
        control.layer = layout.transform;
        Label(Place(rect.transform, "Caption", BottomCentre, new Vector2(0, 14), new Vector2(SchemeWidth - 10, 60)), caption, 34, TextAnchor.MiddleCenter, Color.white);
        return control;
    }

    /// <summary>
    /// A little picture of a scheme as the left hand holds it: sprint under the left thumb, the
    /// steering on the right (the right hand sees it mirrored, as the match lays it out).
    /// </summary>
    private static void DrawScheme(Transform layout, int scheme)
    {
        var sprint = Place(layout, "Sprint", BottomLeft, new Vector2(14, 14), new Vector2(56, 56));
        Picture(sprint, ButtonFrame, new Color(1f, 0.55f, 0.15f, 0.9f));
        // Scheme 0 has no case of its own and is drawn by the default branch, as is any number not
        // listed, so a new scheme without a case would look like the joystick.
        switch (scheme)
        {
            case 1:
                var arrow = Place(layout, "Arrow", BottomRight, new Vector2(-30, 40), new Vector2(90, 90));
                Picture(arrow, FxSprites.DIRECTION_ARROW, Accent);
                break;
            case 2:
                Picture(Place(layout, "Finger", Centre, new Vector2(30, 10), new Vector2(60, 60)), Dot, Accent);
                // The smaller, half transparent dot sits down and to the right of the finger,
                // which reads as the trail of a stroke moving up and left.
                Picture(Place(layout, "Trail", Centre, new Vector2(70, -30), new Vector2(36, 36)), Dot, new Color(Accent.r, Accent.g, Accent.b, 0.5f));
                break;
            case GameInput.MouseScheme:
                DrawMouse(layout);
                break;
            default:
                Picture(Place(layout, "Base", BottomRight, new Vector2(-18, 18), new Vector2(110, 110)), Ring, new Color(0.75f, 0.9f, 1f, 0.7f));
                // The base's centre lies 73 in from the right and 73 up (18 + 110 / 2), the knob's
                // 73 in and 85 up (62 + 46 / 2), so the stick appears pushed 12 upward.
                Picture(Place(layout, "Knob", BottomRight, new Vector2(-50, 62), new Vector2(46, 46)), Dot, Color.white);
                break;
        }
    }

    /// <summary>A mouse with its left button lit (sprint), and the head's path bending toward it.</summary>
    private static void DrawMouse(Transform layout)
    {
        var body = Place(layout, "Mouse", Centre, new Vector2(34, 8), new Vector2(64, 96));
        Picture(body, ButtonFrame, new Color(0.85f, 0.9f, 1f, 0.9f));
        // The lit button and the split are children of the body, so they keep their place on it
        // when the mouse is moved. The button spans 6 to 30 of the body's 64, just short of the
        // split in the middle.
        var left = Place(body.transform, "LeftButton", TopLeft, new Vector2(6, -6), new Vector2(24, 34));
        Fill(left, new Color(1f, 0.55f, 0.15f, 0.95f));
        Fill(Place(body.transform, "Split", TopCentre, new Vector2(0, -6), new Vector2(3, 34)), Backdrop);
        // The two dots grow from 22 to 26 and gain opacity from 0.45 to 0.7 on the way up to the
        // mouse, which gives the path its direction.
        Picture(Place(layout, "Path1", Centre, new Vector2(-22, -40), new Vector2(22, 22)), Dot, new Color(Accent.r, Accent.g, Accent.b, 0.45f));
        Picture(Place(layout, "Path2", Centre, new Vector2(-8, -18), new Vector2(26, 26)), Dot, new Color(Accent.r, Accent.g, Accent.b, 0.7f));
    }

    /// <summary>
    /// The CheatGame component sits on the holder and refers to the visible child, so the child can
    /// be switched off while the component's own object stays active.
    /// </summary>
    private static CheatGame BuildCheat(Transform card)
    {
        var holder = Place(card, "CheatGame", BottomLeft, new Vector2(60, 40), new Vector2(700, 150));
        var cheat = Stretch(holder.transform, "Cheat");
        Picture(cheat, PanelFrame, new Color(0.25f, 0.08f, 0.08f, 0.9f));
        Label(Place(cheat.transform, "Caption", TopLeft, new Vector2(20, -6), new Vector2(400, 44)), "TESTER: LEVEL", 30, TextAnchor.MiddleLeft, Muted);
        var box = Place(cheat.transform, "LevelInput", BottomLeft, new Vector2(20, 16), new Vector2(300, 84));
        Fill(box, Field, catchesPointer: true);
        var field = box.gameObject.AddComponent<InputField>();
        var text = Label(box.transform, "Text", "", 44, TextAnchor.MiddleCenter, Color.white);
        text.rectTransform.FillParent(12);
        // The input field writes what is typed into this label, which is inset by 12 so the text
        // keeps clear of the box's edge.
        field.textComponent = text;
        // Four characters allow a level up to 9999.
        field.characterLimit = 4;
        var game = holder.gameObject.AddComponent<CheatGame>();
        game.cheat = cheat.gameObject;
        game.levelInput = field;
        // Despite the field's name, the button it holds is the one captioned COPY DEVICE ID; the
        // panel has no separate button for applying the level.
        game.buttonCheat = Button(cheat.transform, "CopyId", "COPY DEVICE ID", BottomRight, new Vector2(-20, 16), new Vector2(320, 84), Secondary);
        return game;
    }
}
