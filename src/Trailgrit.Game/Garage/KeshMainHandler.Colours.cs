using Trailgrit.Game.Content;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The colour shop: colour 0 is free, every other colour costs <see cref="Economy.ColourPrice"/> gold coins once per car, and an
/// owned colour is applied to the car's shared material at no cost. The colour itself is not saved:
/// the material keeps it while the game runs, so the race shows it too.
/// </summary>
public sealed partial class KeshMainHandler
{
    /// <summary>The paint material of each car, by car index; the race car must share it for the colour to show there.</summary>
    public Material?[] MaterialList = [];

    /// <summary>The colours offered, the same for every car, by colour index.</summary>
    public Color[] ColorList = [];

    /// <summary>A colour button: applies an owned colour, or buys it for the car shown when the player can pay.</summary>
    public void OnWhichColorButton(int ColorNo)
    {
        if (ShownCar is not { } car || ColorNo < 0)
            return;
        var name = car.Name;
        if (!_paints.OwnsColour(name, ColorNo))
        {
            if (!Affords(Economy.ColourPrice) || !_paints.TryBuyColour(name, ColorNo))
                return;
        }
        ApplyColour(ColorNo);
    }

    private void ApplyColour(int colour)
    {
        if ((uint)CarShowing < (uint)MaterialList.Length && MaterialList[CarShowing] is { } material && (uint)colour < (uint)ColorList.Length)
            material.Color = ColorList[colour];
    }
}
