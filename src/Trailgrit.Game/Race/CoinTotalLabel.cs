using System.Globalization;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Race;

/// <summary>
/// Keeps a label on the saved gold-coin total, whatever adds to it: the race's coin card, which
/// stays on screen behind the result panel while the finish and the double-coins video pay.
/// </summary>
public sealed class CoinTotalLabel : Behaviour
{
    public Label? Label;

    private int? _shown;

    protected override void OnFrame()
    {
        if (Label is null || Runtime.Store is not { } store)
            return;
        var total = store.GetInt(SaveKeys.TotalGoldCoins);
        // Rewritten only when the total moves: a race frame makes no garbage.
        if (total == _shown)
            return;
        _shown = total;
        Label.Text = total.ToString(CultureInfo.InvariantCulture);
    }
}
