/*
 * Lays out two full-screen ad views under one hidden root and hands their moving parts to a
 * HouseAdOverlay. Build creates the overlay component first, because BuildVideo, BuildShowcase and
 * BuildAppOpen store the countdown, progress bar, segments and close buttons in it as they go.
 * Only static layout happens here: texts that change, segment positions and skins on the snakes
 * are left to the overlay. The finished overlay is registered as the screen of the house network's
 * stage.
 */
using static Morvane.ScreenKit;

namespace Morvane;

/// <summary>
/// Builds the house network's overlay above every other screen: the rewarded video (festival
/// backdrop, winding skins, countdown, progress bar, close button) and the app-open welcome card.
/// </summary>
internal static class AdsScreenBuilder
{
    public const int AdsOrder = 50;

    private const int ShowcaseSnakes = 3;
    private const float SegmentSize = 96f;
    /// <summary>
    /// Holds one height for each of the ShowcaseSnakes, so the two should change together.
    /// </summary>
    private static readonly float[] Lanes = { 150f, 0f, -150f };

    public static HouseAdOverlay Build(MorvaneGame game)
    {
        var canvas = Canvas("AdsCanvas", AdsOrder).transform;
        var root = Stretch(canvas, "HouseAdOverlay");
        // The root is switched off before the overlay is attached and Build returns it that way,
        // so nothing shows until the root is activated.
        root.gameObject.SetActive(false);
        var overlay = root.gameObject.AddComponent<HouseAdOverlay>();
        overlay.stage = game.houseAds.stage;
        overlay.skins = game.content.skinSpriteConfig.skinSprites;
        overlay.videoView = BuildVideo(root.transform, game, overlay);
        overlay.appOpenView = BuildAppOpen(root.transform, game, overlay);
        // Registered last, so that the stage receives an overlay whose views and controls are
        // already filled in.
        game.houseAds.stage.screen = overlay;
        return overlay;
    }

    private static GameObject BuildVideo(Transform parent, MorvaneGame game, HouseAdOverlay overlay)
    {
        var view = Stretch(parent, "RewardedVideo");
        Fill(view, Backdrop, catchesPointer: true);
        var festival = game.content.multipleConfig.currentThemeConfig.GetThemeFestival();
        var floor = Fill(Stretch(view.transform, "FestivalFloor"), new Color(1f, 1f, 1f, 0.9f));
        floor.sprite = festival.backGround;
        // Later siblings draw over earlier ones, so this shade dims the festival picture but not
        // the snakes and labels that are created after it.
        Fill(Stretch(view.transform, "Shade"), new Color(0.02f, 0.03f, 0.07f, 0.35f));

        var lane = Place(view.transform, "Showcase", Centre, new Vector2(0, -70), new Vector2(1920, 460));
        BuildShowcase(lane.transform, overlay);

        Label(Place(view.transform, "Title", TopCentre, new Vector2(0, -150), new Vector2(1600, 130)), "FESTIVAL SEASON", 104, TextAnchor.MiddleCenter, Gold);
        Label(Place(view.transform, "Tagline", TopCentre, new Vector2(0, -250), new Vector2(1600, 60)),
            "Three-day events, new quests and skins you can only win there", 38, TextAnchor.MiddleCenter, Color.white);
        Label(Place(view.transform, "Sponsor", TopLeft, new Vector2(40, -36), new Vector2(600, 50)), "AD  ·  " + HouseAds.NetworkName, 30, TextAnchor.MiddleLeft, Muted);

        var pill = Place(view.transform, "Countdown", TopLeft, new Vector2(40, -96), new Vector2(330, 84));
        Picture(pill, ButtonFrame, Glass);
        overlay.countdown = Label(pill.transform, "Text", "", 40, TextAnchor.MiddleCenter, Color.white);
        overlay.closeVideo = Button(view.transform, "Close", "Close", TopRight, new Vector2(-40, -40), new Vector2(260, 100), Secondary);

        Label(Place(view.transform, "Call", BottomCentre, new Vector2(0, 96), new Vector2(1600, 70)), "Eat, grow, outlast 49 rivals", 44, TextAnchor.MiddleCenter, Color.white);
        var track = Place(view.transform, "ProgressTrack", BottomCentre, new Vector2(0, 48), new Vector2(1600, 20));
        Fill(track, Secondary);
        overlay.progress = Fill(Stretch(track.transform, "Fill"), Accent);
        // The fill covers the whole track and is revealed from its fillAmount: 0.25 shows 400 of
        // the 1600 units, and the starting 0 shows none.
        overlay.progress.type = ImageType.Filled;
        overlay.progress.fillMethod = FillMethod.Horizontal;
        overlay.progress.fillAmount = 0;
        return view.gameObject;
    }

    /// <summary>Three snakes of <see cref="HouseAdOverlay.SegmentsPerSnake"/> pictures; bodies are laid first so heads draw on top.</summary>
    private static void BuildShowcase(Transform lane, HouseAdOverlay overlay)
    {
        var count = ShowcaseSnakes * HouseAdOverlay.SegmentsPerSnake;
        overlay.segments = new RectTransform[count];
        overlay.segmentImages = new Image[count];
        overlay.laneHeights = Lanes;
        // Equals the width of the "Showcase" area made in BuildVideo; keep the two in step.
        overlay.showcaseWidth = 1920f;
        for (var snake = 0; snake < ShowcaseSnakes; snake++)
        {
            for (var k = HouseAdOverlay.SegmentsPerSnake - 1; k >= 0; k--)
            {
                // The head is 110.4 wide and the body tapers behind it: 91.2 for k = 1, 86.4 for k
                // = 2. The taper reaches zero at k = 20, so SegmentsPerSnake must not exceed 20 if
                // each size is to stay positive.
                var size = k == 0 ? SegmentSize * 1.15f : SegmentSize * (1f - 0.05f * k);
                // Every segment starts at the lane's centre without a sprite; the overlay gets the
                // arrays, heights and width it needs to spread them out.
                var segment = Place(lane, $"Snake{snake}.{k}", Centre, Vector2.Zero, new Vector2(size, size));
                var image = Fill(segment, Color.white);
                image.preserveAspect = true;
                // The index runs head first although creation runs tail first: the head of snake 1
                // sits at SegmentsPerSnake, its next segment one further. Both arrays use the same
                // index for the same segment.
                overlay.segments[snake * HouseAdOverlay.SegmentsPerSnake + k] = segment;
                overlay.segmentImages[snake * HouseAdOverlay.SegmentsPerSnake + k] = image;
            }
        }
    }

    private static GameObject BuildAppOpen(Transform parent, MorvaneGame game, HouseAdOverlay overlay)
    {
        var view = Stretch(parent, "AppOpen");
        Fill(view, new Color(0.01f, 0.015f, 0.03f, 0.92f), catchesPointer: true);
        var card = Card(view.transform, "Card", new Vector2(1100, 660), Gold);
        Label(Place(card.transform, "Sponsor", TopRight, new Vector2(-30, -24), new Vector2(500, 44)), "AD  ·  " + HouseAds.NetworkName, 28, TextAnchor.MiddleRight, Muted);
        Label(Place(card.transform, "Title", TopCentre, new Vector2(0, -100), new Vector2(1000, 100)), "Welcome back!", 76, TextAnchor.MiddleCenter, Color.white);
        Label(Place(card.transform, "Message", TopCentre, new Vector2(0, -180), new Vector2(1000, 56)),
            "The arena is filling up: this festival's skins are waiting", 36, TextAnchor.MiddleCenter, Muted);
        var skins = game.content.skinSpriteConfig.skinSprites;
        // With fewer than five skins only the leftmost slots are made, and an empty list skips the
        // loop, so the remainder below is never taken by zero.
        for (var i = 0; i < 5 && i < skins.Count; i++)
        {
            // Five slots centre on the card: x runs -340, -170, 0, 170, 340.
            var slot = Place(card.transform, "Skin" + i, Centre, new Vector2((i - 2) * 170, 10), new Vector2(130, 130));
            var image = Fill(slot, Color.white);
            // Steps through the list by 7 from entry 3 and wraps at its end, so 20 skins give
            // entries 3, 10, 17, 4 and 11.
            image.sprite = skins[(i * 7 + 3) % skins.Count].GetSpriteHead();
            image.preserveAspect = true;
        }
        overlay.closeAppOpen = Button(card.transform, "Close", "Continue", BottomCentre, new Vector2(0, 56), new Vector2(420, 130), Primary);
        return view.gameObject;
    }
}
