using System.Globalization;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.RaceUi;

/// <summary>
/// Keeps a label on the gold-coin total, whatever adds to it: the race's coin card, which stays on
/// screen behind the result panel while the finish and the double-coins video pay.
/// </summary>
public sealed class CoinTotalLabel : Behaviour
{
    public Label? Label;

    private Wallet _wallet = null!;

    protected override void OnWake() => _wallet = Runtime.Require<Wallet>();

    protected override void OnEnabled()
    {
        _wallet.Changed += Show;
        Show();
    }

    protected override void OnDisabled() => _wallet.Changed -= Show;

    private void Show()
    {
        if (Label is not null)
            Label.Text = _wallet.Gold.ToString(CultureInfo.InvariantCulture);
    }
}
