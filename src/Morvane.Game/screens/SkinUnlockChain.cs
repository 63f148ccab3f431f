namespace Morvane;

/// <summary>
/// Announces newly won skins one after the other: the get-skin popup for a skin that a video
/// still has to unlock, the new-skin popup for one already owned. Each popup's close runs the
/// next step. Used by the home screen (after a rename) and the result screen.
/// </summary>
public sealed class SkinUnlockChain
{
    private readonly List<int> skins = new();
    private Action<int>? step;

    /// <summary>The skins being announced, in order.</summary>
    public IReadOnlyList<int> skinUnlock => skins;

    public void Start(IEnumerable<int> skinIds)
    {
        skins.Clear();
        skins.AddRange(skinIds);
        Show(0);
    }

    private void Show(int index)
    {
        if (index >= skins.Count)
            return;
        var screens = UIManager.Instance;
        if (screens == null)
            return;
        step ??= Show;
        var skin = skins[index];
        var next = () => step(index + 1);
        if (GameConfig.VIDEO_UNLOCK_SKIN_ACHIEVEMENT.value != 0 && !PlayerData.IsOwnSkin(skin))
        {
            // A scene without the popup moves on rather than stalling the chain.
            if (screens.getSkinPanel == null)
                next();
            else
                screens.ActiveGetSkin(skin, next);
        }
        else if (screens.newSkinPanel == null)
        {
            next();
        }
        else
        {
            screens.ActiveNewSkin(skin, next);
        }
    }
}
