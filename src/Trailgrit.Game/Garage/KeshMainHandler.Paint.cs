using Trailgrit.Game.Content;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The paint shop. Paints are owned per car and selected; paint 0 is owned from the start, every
/// other one costs <see cref="Economy.FinishPrice"/> gold coins once per car, and an unaffordable paint is ignored without a word.
/// </summary>
public sealed partial class KeshMainHandler
{
    /// <summary>The paint buttons; only their number counts: it is the number of paints per car.</summary>
    public Button[] PaintButtons = [];

    /// <summary>Creates the missing paint entries of every car (paint 0 owned) and sets each recorded current paint back to 0.</summary>
    public void InitPaint() => _paints.CreateEntries(CarList.Length, PaintButtons.Length);

    /// <summary>A paint button: buys the paint for the car shown if needed and affordable, then records it as selected.</summary>
    public void SelectOrPurchasePaint(int paintnumber)
    {
        if (CarShowing >= 0 && paintnumber >= 0)
            _paints.SelectOrBuy(CarShowing, paintnumber);
    }
}
