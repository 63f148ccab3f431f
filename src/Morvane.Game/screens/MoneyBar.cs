/*
 * Writes the player's coin balance to a label on enable and at each resource event, until
 * disabling disposes the subscription.
 */
using System.Globalization;

namespace Morvane;

/// <summary>The coin counter placed on several screens; it follows every change of resources while shown.</summary>
public sealed class MoneyBar : Behaviour
{
    public Text money = null!;
    public IDisposable? moneyBarIDisposable;
    public Action? callback;

    private Action? update;
    /// <summary>
    /// Balance last written; starting at int.MinValue lets a first balance of 0 still reach the
    /// label.
    /// </summary>
    private int shown = int.MinValue;

    protected override void OnEnable()
    {
        update ??= UpdateMoney;
        moneyBarIDisposable = EventManager.changeResource.AddListener(update, moneyBarIDisposable);
        // Catches up with changes made while the bar was disabled and not listening.
        UpdateMoney();
    }

    protected override void OnDisable() => moneyBarIDisposable?.Dispose();

    public void UpdateMoney()
    {
        var coin = PlayerData.Coin;
        if (coin == shown)
            return;
        shown = coin;
        money.text = coin.ToString(CultureInfo.InvariantCulture);
    }
}
