namespace Morvane;

/// <summary>Makes the button on the same object click audibly: each press asks for the click sound.</summary>
public sealed class AudioClickButton : Behaviour
{
    public Button? thisButton;

    protected override void Awake()
    {
        thisButton = gameObject.GetComponent<Button>();
        thisButton?.onClick.AddListener(EventManager.audioClick.Invoke);
    }
}
