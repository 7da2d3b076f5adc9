using Trailgrit.Game.Content;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The two paint shops' rules over the save. Colours are owned per car name: colour 0 is free, any
/// other costs <see cref="Economy.ColourPrice"/> gold coins once. Paints are owned per car index:
/// paint 0 from the start, any other for <see cref="Economy.FinishPrice"/> gold coins once.
/// </summary>
public sealed class Paints
{
    private const string Owned = "Yes";
    private const string NotOwned = "No";

    private readonly SaveStore _store;
    private readonly Wallet _wallet;

    public Paints(SaveStore store, Wallet wallet)
    {
        _store = store;
        _wallet = wallet;
    }

    /// <summary>Creates the missing paint entries of every car (paint 0 owned) and sets each recorded current paint back to 0.</summary>
    public void CreateEntries(int cars, int paints)
    {
        for (var car = 0; car < cars; car++)
        {
            for (var paint = 0; paint < paints; paint++)
            {
                var key = SaveKeys.PaintPurchased(car, paint);
                if (!_store.HasKey(key))
                    _store.SetString(key, paint == 0 ? Owned : NotOwned);
            }
            var current = SaveKeys.CurrentPaint(car);
            if (_store.HasKey(current))
                _store.SetInt(current, 0);
        }
    }

    /// <summary>Whether the car owns the colour; its entry is created as 0 on the first ask, which is what makes colour 0 free.</summary>
    public bool OwnsColour(string car, int colour)
    {
        var key = SaveKeys.ColorNo(colour, car);
        if (!_store.HasKey(key))
            _store.SetInt(key, 0);
        return _store.GetInt(key) == colour;
    }

    /// <summary>Buys the colour for the car; false, with nothing charged, when the player cannot pay.</summary>
    public bool TryBuyColour(string car, int colour)
    {
        if (!_wallet.TrySpend(Economy.ColourPrice))
            return false;
        _store.SetInt(SaveKeys.WhichCarNo(car), 1);
        _store.SetInt(SaveKeys.ColorNo(colour, car), colour);
        return true;
    }

    /// <summary>Buys the paint for the car if it is not owned, then records it as selected; a paint the player cannot pay for changes nothing.</summary>
    public void SelectOrBuy(int car, int paint)
    {
        var key = SaveKeys.PaintPurchased(car, paint);
        if (_store.GetString(key) != Owned)
        {
            if (!_wallet.TrySpend(Economy.FinishPrice))
                return;
            _store.SetString(key, Owned);
        }
        _store.SetInt(SaveKeys.CurrentPaint(car), paint);
    }
}
