namespace Morvane;

/// <summary>An on/off toggle of the settings: two faces and the button that flips it.</summary>
public sealed class OnOffSetting : Behaviour
{
    public GameObject on = null!;
    public GameObject off = null!;
    public Button button = null!;

    public bool isOn => on.activeSelf;

    public void Active(bool isActive)
    {
        on.SetActive(isActive);
        off.SetActive(!isActive);
    }
}
