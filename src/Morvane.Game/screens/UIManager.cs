namespace Morvane;

/// <summary>
/// The screen manager: one show/hide operation per panel. Showing activates the panel's
/// object, hiding deactivates it; panels decide where their buttons lead by calling these.
/// </summary>
public sealed class UIManager : SingletonDontDestroy<UIManager>
{
    public GameplayPanel? gameplayPanel;
    public GameObject? revivePanel;
    public GameObject? resultPanel;

    public bool isActiveRevive => revivePanel != null && revivePanel.activeSelf;

    public bool isActiveResult => resultPanel != null && resultPanel.activeSelf;

    public void SetActiveGamePlay(bool active) => gameplayPanel?.gameObject.SetActive(active);

    public void SetActiveRevive(bool active) => revivePanel?.SetActive(active);

    public void SetActiveResult(bool active) => resultPanel?.SetActive(active);
}
