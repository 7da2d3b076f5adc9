using Trailgrit.Game.Content;
using Trailgrit.Game.Save;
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

    private const string Owned = "Yes";
    private const string NotOwned = "No";

    /// <summary>Creates the missing paint entries of every car (paint 0 owned) and sets each recorded current paint back to 0.</summary>
    public void InitPaint()
    {
        for (var car = 0; car < CarList.Length; car++)
        {
            for (var paint = 0; paint < PaintButtons.Length; paint++)
            {
                var key = SaveKeys.PaintPurchased(car, paint);
                if (!Store.HasKey(key))
                    Store.SetString(key, paint == 0 ? Owned : NotOwned);
            }
            var current = SaveKeys.CurrentPaint(car);
            if (Store.HasKey(current))
                Store.SetInt(current, 0);
        }
    }

    /// <summary>A paint button: buys the paint for the car shown if needed and affordable, then records it as selected.</summary>
    public void SelectOrPurchasePaint(int paintnumber)
    {
        if (CarShowing < 0 || paintnumber < 0)
            return;
        var key = SaveKeys.PaintPurchased(CarShowing, paintnumber);
        if (Store.GetString(key) != Owned)
        {
            if (Store.GetInt(SaveKeys.TotalGoldCoins) < Economy.FinishPrice)
                return;
            AddInt(SaveKeys.TotalGoldCoins, -Economy.FinishPrice);
            Store.SetString(key, Owned);
        }
        Store.SetInt(SaveKeys.CurrentPaint(CarShowing), paintnumber);
    }
}
