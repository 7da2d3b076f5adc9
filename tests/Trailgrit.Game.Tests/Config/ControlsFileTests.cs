/*
 * Checks that control bindings survive a trip through the "controls" section of the same JSON file
 * that AppSettings reads. Loaded builds new bindings and fills them from disk, so a test that
 * binds, saves and calls Loaded again compares what was really written. Each test has a temporary
 * folder and an in-memory log of its own, and the log shows what the loader or saver complained
 * about. Saving must leave the other settings alone, and a damaged entry may cost only its own
 * action.
 */
using System.Text.Json;
using Trailgrit.Game.Config;
using Trailgrit.Game.Race;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using WheelsSystem;

namespace Trailgrit.Game.Tests.Config;

public sealed class ControlsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailgrit-controls-").FullName;
    private readonly Log _log = Log.InMemory();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf => System.IO.Path.Combine(_folder, AppSettings.FileName);

    /// <summary>
    /// Nothing is carried over in memory between two calls. It also works before a file exists,
    /// when the bindings are the defaults.
    /// </summary>
    private ControlBindings Loaded()
    {
        var bindings = new ControlBindings(GameServices.ControlActions, ControlsFile.Reserved);
        new ControlsFile(PathOf, _log).Load(bindings);
        return bindings;
    }

    [Fact]
    public void Bindings_saved_read_back_the_same_and_the_rest_of_the_file_stays()
    {
        File.WriteAllText(PathOf, "{ \"storePage\": \"https://example.org/store\", \"ads\": { \"fill\": \"never\" } }");
        var bindings = Loaded();
        // Space belongs to the handbrake by default, so binding it to nitro has to take it away
        // there: afterwards nitro has Space and LeftShift, and the handbrake N alone.
        bindings.Bind(RaceBindings.Nitro, Key.Space);
        bindings.Bind(QuadBindings.Boost, GamepadButton.South);

        new ControlsFile(PathOf, _log).Save(bindings);
        var again = Loaded();

        Assert.Equal([Key.Space, Key.LeftShift], again[RaceBindings.Nitro].Keys);
        Assert.Equal([Key.N], again[RaceBindings.Handbrake].Keys);
        Assert.Equal([GamepadButton.South], again[QuadBindings.Boost].Buttons);
        Assert.Empty(_log.Lines);
        // The settings reader must still accept the file with the new section in it, and find the
        // store page and advert fill written at the start.
        Assert.True(AppSettings.TryParse(File.ReadAllText(PathOf), out var settings, out _));
        Assert.Equal("https://example.org/store", settings.StorePage);
        Assert.Equal(AdFill.Never, settings.Ads.Fill);
        // Only the settings file itself may remain, so a save leaves no temporary file next to it.
        Assert.Equal([AppSettings.FileName], Directory.GetFiles(_folder).Select(System.IO.Path.GetFileName));
        using var written = JsonDocument.Parse(File.ReadAllText(PathOf));
        // Keys are stored by name and in order, which keeps the file readable and editable by
        // hand.
        Assert.Equal("LeftShift", written.RootElement.GetProperty("controls").GetProperty("nitro").GetProperty("keys")[1].GetString());
    }

    [Theory]
    [InlineData("\"nitro\": { \"keys\": [\"Nope\"] }", "controls.nitro: Nope is no name in keys")]
    [InlineData("\"nitro\": { \"keys\": \"N\" }", "controls.nitro: keys must be a list of names")]
    [InlineData("\"nitro\": { \"buttons\": [7] }", "controls.nitro: 7 is no name in buttons")]
    [InlineData("\"nitro\": [\"N\"]", "controls.nitro must be an object with \"keys\" and \"buttons\"")]
    [InlineData("\"nitro\": { \"keys\": [\"Space\"] }", "controls.nitro: Space is already handbrake's")]
    [InlineData("\"nitro\": { \"keys\": [\"F11\"] }", "controls.nitro: F11 is kept for the menus")]
    [InlineData("\"warpDrive\": { \"keys\": [\"W\"] }", "controls.warpDrive is no action of ours")]
    public void A_damaged_binding_is_one_line_and_its_action_keeps_its_defaults(string entry, string line)
    {
        // With two dollar signs only double braces are filled in, so single ones stay plain JSON.
        // The valid rescue entry is there to show that a bad neighbour does not harm it.
        File.WriteAllText(PathOf, $$"""{ "controls": { {{entry}}, "rescue": { "keys": ["Z"] } } }""");

        var bindings = Loaded();

        Assert.Contains(line, Assert.Single(_log.Lines));
        // The action gets its Defaults object itself, so a refused entry is dropped as a whole and
        // not applied in part.
        Assert.Same(RaceBindings.Nitro.Defaults, bindings[RaceBindings.Nitro]);
        Assert.Equal([Key.Z], bindings[RaceBindings.Rescue].Keys);
        // The rescue entry names only keys, so its buttons keep their default.
        Assert.Equal([GamepadButton.North], bindings[RaceBindings.Rescue].Buttons);
        // The rest of the settings does not suffer for it.
        Assert.True(AppSettings.TryParse(File.ReadAllText(PathOf), out _, out _));
    }

    [Fact]
    public void A_settings_file_that_is_not_json_is_never_overwritten()
    {
        File.WriteAllText(PathOf, "{ not json");
        var bindings = Loaded();
        bindings.Bind(RaceBindings.Nitro, Key.M);

        new ControlsFile(PathOf, _log).Save(bindings);

        Assert.Equal("{ not json", File.ReadAllText(PathOf));
        // The one line comes from Save; loading the same broken text beforehand adds none.
        Assert.Contains("the controls were not saved", Assert.Single(_log.Lines));
    }

    [Fact]
    public void Without_a_file_saving_makes_one_with_the_controls_alone()
    {
        var bindings = Loaded();
        bindings.Bind(RaceBindings.Home, Key.G);

        new ControlsFile(PathOf, _log).Save(bindings);

        Assert.Equal([Key.G], Loaded()[RaceBindings.Home].Keys);
        using var written = JsonDocument.Parse(File.ReadAllText(PathOf));
        // Other settings are not written out, so they go on following the defaults.
        Assert.Equal(["controls"], written.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Every_action_of_both_vehicles_has_a_name_of_its_own_and_no_default_clashes()
    {
        // Ids must differ across both vehicles because they are the property names under
        // "controls", where a shared one would mix two actions up.
        Assert.Equal(GameServices.ControlActions.Count, GameServices.ControlActions.Select(a => a.Id).Distinct().Count());
        // Keys are compared within one group only, so the two vehicles may use the same key.
        foreach (var group in GameServices.ControlActions.GroupBy(a => a.Group))
        {
            var keys = group.SelectMany(a => a.Defaults.Keys).ToList();
            Assert.Equal(keys.Count, keys.Distinct().Count());
        }
    }
}
