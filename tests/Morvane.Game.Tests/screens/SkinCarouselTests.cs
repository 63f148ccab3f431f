/*
 * Exercises the skin carousel and the swaying preview snake in a headless world, where time passes
 * only as the host is stepped. The slot arithmetic is checked on its own with plain numbers. The
 * other tests build a world, open the carousel or the preview, click its buttons, run frames and
 * read back the panel's fields. Player data is the state shared between carousel, home screen and
 * test, so ownership and the trial skin are set in the world's setup callback, before a panel
 * opens. Frames must run between a click and a check on movement, because the carousel glides to
 * its target.
 */
namespace Morvane.Tests.Screens;

/// <summary>The skin carousel and the swaying preview snake, built by the game's own builder.</summary>
public sealed class SkinCarouselTests
{
    // The worked examples below are of a carousel of 48 skins.
    private const int ExampleSkins = 48;

    /// <summary>The skins the shipped catalogue draws.</summary>
    private static int ShippedSkins => ConfigLoader.Load<SkinSpriteConfig>(SkinSpriteConfig.FILE_NAME).skinSprites.Count;

    /// <summary>
    /// The rows fit an offset of ((position + slot) mod 3) * 2/3, folded into the range from -1 up
    /// to but not including 1, and a skin of round(position - offset) wrapped at 48. For position
    /// 48 and slot 1, 49 mod 3 is 1, so the offset is 2/3, and 47.33 rounds to skin 47. For
    /// position 49 and slot 0, 48.33 rounds to 48, which wraps to skin 0.
    /// </summary>
    [Theory]
    // Three slots at a whole position: the middle slot shows the skin, its neighbours the skins on either side.
    [InlineData(48f, 0, 0f, 0)]
    [InlineData(48f, 1, 2f / 3f, 47)]
    [InlineData(48f, 2, -2f / 3f, 1)]
    [InlineData(49f, 2, 0f, 1)]
    [InlineData(49f, 0, 2f / 3f, 0)]
    // Half-way between two skins: the slot leaving at the left edge shows 50 (49.5 rounds to even).
    [InlineData(48.5f, 0, 1f / 3f, 0)]
    [InlineData(48.5f, 1, -1f, 2)]
    [InlineData(48.5f, 2, -1f / 3f, 1)]
    public void A_slot_takes_its_place_and_skin_from_the_carousel_position(float position, int slot, float offset, int skin)
    {
        // The computed offset, not the expected one, goes on into the skin lookup, so the two
        // steps are checked as a chain. The offset is compared to four decimals because thirds
        // have no exact float.
        var a = SkinList.SlotOffset(position, slot, 3);
        Assert.Equal(offset, a, 4);
        Assert.Equal(skin, SkinList.SlotSkin(position, a, ExampleSkins));
    }

    /// <summary>
    /// Puts the carousel on a canvas of its own, without the panel around it. Callers create the
    /// world first and step the host afterwards, before they read the slots.
    /// </summary>
    private static SkinList Carousel(ScreensWorld world)
    {
        var canvas = ScreenKit.Canvas("TestCanvas", 60);
        var list = ScreenBuilder.BuildSkinCarousel(canvas.transform, Vector2.Zero);
        list.gameObject.SetActive(true);
        return list;
    }

    /// <summary>
    /// Picks the slot nearest the middle by its distance from X = 0. During a glide the answer
    /// changes from one slot to another, so it tells the chosen skin only once the carousel has
    /// settled.
    /// </summary>
    private static SnakeUI Centre(SkinList list) => list.snakeUIs.OrderBy(s => MathF.Abs(s.transform.localPosition.X)).First();

    [Fact]
    public void The_carousel_opens_on_the_trial_skin_and_glides_to_the_next_without_overshooting()
    {
        using var world = MenuScene.AtMenus(() => PlayerData.SkinTry = 30);
        var list = Carousel(world);
        world.Host.Step();
        world.Host.Step();
        Assert.Equal(30, list.skinID);
        Assert.Equal(30, Centre(list).lastId);
        Assert.True(list.triedSkinButton.activeSelf);
        Assert.True(list.hideChangeSkin!.activeSelf);

        world.Click(list.nextSkinButton);
        // The chosen skin changes with the click, while the drawn position follows over the next
        // frames.
        Assert.Equal(31, list.skinID);
        Assert.False(list.hideChangeSkin.activeSelf);
        var last = list.id;
        // Comparing with the previous frame as well as the target catches both a step backwards
        // and an overshoot that later settles, which a check of the end position alone would miss.
        for (var frame = 0; frame < 60; frame++)
        {
            world.Host.Step();
            Assert.True(list.id >= last && list.id <= list.targetSkin, "the carousel eases forward and never past its target");
            last = list.id;
        }
        Assert.Equal(list.targetSkin, list.id, 3);
        Assert.True(list.hideChangeSkin.activeSelf);
        Assert.Equal(31, Centre(list).lastId);
        // Skin 31 may be tried by video.
        Assert.True(list.trySkinButton.Shown());

        // Back past skin 0 wraps to the last skins.
        list.ShowSkin(0);
        // Going back from 0 must give the last index, count - 1, both in the chosen skin and in
        // the picture drawn at the centre, and not -1.
        world.Click(list.backSkinButton);
        world.Host.RunFrames(60);
        Assert.Equal(ShippedSkins - 1, list.skinID);
        Assert.Equal(ShippedSkins - 1, Centre(list).lastId);
    }

    /// <summary>
    /// Wearing a skin is checked in two places: the stored choice changes to 3, and the carousel
    /// swaps its Use button for the mark of the worn skin.
    /// </summary>
    [Fact]
    public void An_owned_skin_is_worn_from_the_carousel_and_a_worn_one_is_marked()
    {
        using var world = MenuScene.AtMenus();
        var list = Carousel(world);
        world.Host.Step();
        world.Host.Step();
        list.ShowSkin(3);
        Assert.True(list.useSkinButton.Shown());
        world.Click(list.useSkinButton);
        Assert.Equal(3, PlayerData.SkinLastUse);
        Assert.True(list.selectedSkinButton.activeSelf);
        Assert.False(list.useSkinButton.Shown());
    }

    [Fact]
    public void From_home_the_carousel_browses_to_an_owned_skin_and_home_wears_it_after_back()
    {
        // Everything owned, so the carousel opens on the worn skin (0) and next leads to skin 1.
        using var world = ScreensWorld.AtHome(() =>
        {
            for (var skin = 0; skin < ShippedSkins; skin++)
                PlayerData.OwnSkin(skin);
        });
        var home = world.Screens.homePanel!;
        world.Click(home.skinsButton!);
        var list = world.Screens.skinsPanel!.skinList;
        world.Host.RunFrames(2);
        Assert.True(list.gameObject.activeInHierarchy);
        Assert.Equal(PlayerData.SkinLastUse, list.skinID);
        Assert.True(list.selectedSkinButton.activeSelf);

        Assert.Equal(("Meadow", "Worn"), (list.textName!.text, list.textState!.text));
        // The next skin waits on the right, the previous on the left, each apart from the centre one.
        var right = list.snakeUIs.Single(slot => slot.transform.localPosition.X > 0);
        var left = list.snakeUIs.Single(slot => slot.transform.localPosition.X < 0);
        // Skin 0 has no lower neighbour, so its left one is the last skin of the catalogue.
        Assert.Equal((1, ShippedSkins - 1), (right.lastId, left.lastId));
        Assert.True(right.transform.localScale.X < 0.6f, "a neighbour is drawn smaller than the centre skin");

        world.Click(list.nextSkinButton);
        // Three frames are few enough to catch the glide half done: skin 1 is still right of the
        // middle and skin 0 already left of it.
        world.Host.RunFrames(3);
        // Under way, the centre skin leaves to the left and the next one comes in from the right.
        Assert.True(list.snakeUIs.Single(slot => slot.lastId == 1).transform.localPosition.X > 0);
        Assert.True(list.snakeUIs.Single(slot => slot.lastId == 0).transform.localPosition.X < 0);
        world.Host.RunFrames(60);
        // Worked out before the Use click, while the worn skin is still 0, which gives 1. Read
        // after the click, the same sum would give 2.
        var next = (PlayerData.SkinLastUse + 1) % ShippedSkins;
        Assert.Equal(next, Centre(list).lastId);
        Assert.Equal(("Clay", "Owned"), (list.textName.text, list.textState.text));
        world.Click(list.useSkinButton);
        world.PressKey(KeyCode.Escape);

        Assert.False(world.Screens.skinsPanel.gameObject.activeSelf);
        Assert.Equal(next, PlayerData.SkinLastUse);
        Assert.Equal(next, home.snakeUI!.lastId);
    }

    /// <summary>
    /// Follows the preview through three states: drawn for a skin, swaying over many frames, and
    /// put straight when its panel is closed.
    /// </summary>
    [Fact]
    public void The_preview_sways_most_at_the_tail_and_rests_straight_when_disabled()
    {
        using var world = MenuScene.AtMenus();
        var snake = world.Screens.newSkinPanel!.skin;
        world.Screens.ActiveNewSkin(12, null);
        world.Host.Step();
        Assert.Equal(12, snake.lastId);
        var skin = world.Game.gameManager.skinSpriteConfig.skinSprites[12];
        Assert.Same(skin.head, snake.images[0].sprite);

        // Asked again for the same skin, the pictures are left alone.
        snake.images[0].sprite = null;
        // The emptied sprite serves as a marker: a second drawing would fill it again, so finding
        // it still null shows that the repeated request drew nothing.
        world.Screens.ActiveNewSkin(12, null);
        Assert.Null(snake.images[0].sprite);

        // The body parts are children in order from tail to head, so the last child is the head
        // and child 0 the tail.
        var head = snake.snake.GetChild(snake.snake.childCount - 1);
        var tail = snake.snake.GetChild(0);
        float headMax = 0, tailMax = 0;
        for (var frame = 0; frame < 128; frame++)
        {
            world.Host.Step();
            headMax = MathF.Max(headMax, MathF.Abs(head.localPosition.X));
            tailMax = MathF.Max(tailMax, MathF.Abs(tail.localPosition.X));
        }
        // The head's swing is bounded by delta.X and the tail's by delta.Y. A peak may fall short
        // by a tenth, since the frames need not land on the crest, but may pass the bound only by
        // rounding: for a bound of 10, peaks from 9 to 10.001 pass.
        Assert.InRange(headMax, snake.delta.X * 0.9f, snake.delta.X + 1e-3f);
        Assert.InRange(tailMax, snake.delta.Y * 0.9f, snake.delta.Y + 1e-3f);

        world.Click(world.Screens.newSkinPanel.noThankButton);
        // Compared with exact zeros, so the parts must have been reset and not merely stopped near
        // the middle of a swing.
        Assert.All(Enumerable.Range(0, snake.snake.childCount), i =>
        {
            var child = snake.snake.GetChild(i);
            Assert.Equal(0f, child.localPosition.X);
            Assert.Equal(0f, child.localRotation);
        });
    }

    [Fact]
    public void A_locked_skin_says_how_it_is_won()
    {
        using var world = ScreensWorld.AtHome();
        world.Click(world.Screens.homePanel!.skinsButton!);
        var list = world.Screens.skinsPanel!.skinList;
        world.Host.RunFrames(2);
        var game = world.Game.gameManager;
        // Needs a quest whose skin the profile does not own yet; First throws if there is none.
        var quest = game.achievement.achievementUnlockSkin.First(q => !PlayerData.IsOwnSkin(q.skin));
        var prize = game.festivalQuestList[0].achievementUnlockSkin[0];

        list.ShowSkin(quest.skin);
        Assert.Equal("Locked: " + quest.GetDescriptionQuest(), list.textState!.text);
        // A festival prize has no quest description to quote, so the text names the festival, and
        // the title is the name in the skin's rarity data.
        list.ShowSkin(prize.skin);
        Assert.Equal($"Locked: a prize of the {game.festivalQuestList[0].name} festival", list.textState.text);
        Assert.Equal(game.skinRarityConfig.GetSkinRarityDataById(prize.skin)!.name, list.textName!.text);
    }
}
