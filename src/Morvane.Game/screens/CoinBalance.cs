using System.Globalization;

namespace Morvane;

/// <summary>The player's coins on a screen, rewritten at every resource change while shown.</summary>
public sealed class CoinBalance : Behaviour
{
    public Text amount = null!;
    public IDisposable? changeResource;

    private Action? onChange;

    protected override void OnEnable()
    {
        changeResource = EventManager.changeResource.AddListener(onChange ??= Show, changeResource);
        Show();
    }

    protected override void OnDisable() => changeResource?.Dispose();

    private void Show() => amount.text = PlayerData.Coin.ToString(CultureInfo.InvariantCulture);
}
