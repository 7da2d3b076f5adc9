using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.RaceUi;

/// <summary>Lets a key of the keyboard press the on-screen button on the same object, as a tap would.</summary>
public sealed class RunButton : Behaviour
{
    public Key keyPress;

    private Button? _button;

    protected override void OnStart() => _button = GetComponent<Button>();

    protected override void OnFrame()
    {
        if (_button is not null && Runtime.Require<InputState>().GetKeyDown(keyPress))
            _button.InvokeClick();
    }
}
