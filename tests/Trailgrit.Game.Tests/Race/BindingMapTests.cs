using Trailgrit.Game.Config;
using Trailgrit.Game.Race;
using Trailgrit.Game.Tests.Promotion;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;

namespace Trailgrit.Game.Tests.Race;

/// <summary>A recorded run's keys do the same actions in a game whose player bound the race's actions to other keys.</summary>
public sealed class BindingMapTests : IDisposable
{
    private readonly string _settings = Path.Combine(Directory.CreateTempSubdirectory("trailgrit-map-").FullName, AppSettings.FileName);
    private readonly HeadlessHost _host;

    public BindingMapTests()
    {
        _host = new HeadlessHost(install: runtime => GameServices.Install(runtime, AppSettings.Defaults, new OfflineWebClient(), _settings));
        var bindings = _host.Runtime.Require<ControlBindings>();
        // Here nitro's first key is M (left Shift stays its second), the camera is on V and the handbrake on the pad's west button.
        bindings.Bind(RaceBindings.Nitro, Key.M);
        bindings.Bind(RaceBindings.Camera, Key.V);
        bindings.Bind(RaceBindings.Handbrake, GamepadButton.West);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(Path.GetDirectoryName(_settings)!, recursive: true);
    }

    [Theory]
    // Still bound to the same action: the same key.
    [InlineData(new[] { Key.W, Key.A }, new GamepadButton[0], new[] { Key.W, Key.A }, new GamepadButton[0])]
    [InlineData(new[] { Key.LeftShift }, new GamepadButton[0], new[] { Key.LeftShift }, new GamepadButton[0])]
    // Nitro recorded on N is M here, the camera's C is V.
    [InlineData(new[] { Key.W, Key.N }, new GamepadButton[0], new[] { Key.W, Key.M }, new GamepadButton[0])]
    [InlineData(new[] { Key.C }, new GamepadButton[0], new[] { Key.V }, new GamepadButton[0])]
    // The handbrake's east button is the west one here; nitro's south button is still nitro's.
    [InlineData(new Key[0], new[] { GamepadButton.East, GamepadButton.South }, new Key[0], new[] { GamepadButton.West, GamepadButton.South })]
    // Keys of none of the race's actions stay themselves: the pause panel's resume on Escape (pause's second key), F1.
    [InlineData(new[] { Key.F1 }, new GamepadButton[0], new[] { Key.F1 }, new GamepadButton[0])]
    [InlineData(new[] { Key.Escape }, new GamepadButton[0], new[] { Key.Escape }, new GamepadButton[0])]
    public void Keys_of_the_recording_do_their_actions_by_this_games_keys(Key[] heldKeys, GamepadButton[] heldButtons, Key[] expectedKeys, GamepadButton[] expectedButtons)
    {
        var recorded = RaceBindings.All.Select(action => action.Defaults).ToArray();
        var map = BindingMap.Between(recorded, _host.Runtime);
        var (keys, buttons) = map.Translate(Bits(heldKeys), Bits(heldButtons));
        Assert.Equal(Bits(expectedKeys), keys);
        Assert.Equal(Bits(expectedButtons), buttons);
    }

    private static ushort Bits(GamepadButton[] buttons) => (ushort)buttons.Aggregate(0, (bits, b) => bits | (1 << (int)b));

    private static ulong Bits(Key[] keys) => keys.Aggregate(0UL, (bits, k) => bits | (1UL << (int)k));
}
