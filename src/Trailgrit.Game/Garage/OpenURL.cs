using Trailgrit.Game.Run;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Garage;

/// <summary>Opens the web address a button's binding gives.</summary>
public sealed class OpenURL : Behaviour
{
    public void OpenTab(string URL) => GameLinks.Open(Runtime, URL);
}
