using System.Numerics;
using Trailgrit.Game.Race;
using Trailgrit.Game.Save;
using Trailgrit.Game.Screens;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.RaceUi;

/// <summary>
/// The race's keys, from <see cref="RaceBindings"/>, on a card at the left under the lap and place
/// cards. The first race of a save opens it by itself for a few seconds, or until a key is pressed;
/// F1 opens and folds it any time.
/// </summary>
public sealed class RaceKeysCard : Behaviour
{
    /// <summary>Seconds the card stays open by itself at the first race.</summary>
    public const float FirstRaceSeconds = 8f;

    private KeysCard _card = null!;
    private double? _closesAt;

    /// <summary>The card on the race's screen.</summary>
    public KeysCard Card => _card;

    public static RaceKeysCard Add(RectTransform hud)
    {
        // The player's own keys, as bound on the Controls page.
        var runtime = hud.GameObject.Runtime;
        var rows = RaceBindings.All.Select(a => (KeyGlyphs.Of(ControlBindings.Of(runtime, a).Keys), a.Caption.ToLowerInvariant())).ToArray();
        // Below the lap and place cards, clear of the road in the middle of the screen.
        var card = KeysCard.Build(hud, "RaceKeys", rows, Vector2.Zero, new Vector2(20f, 212f), hideWhenFolded: true);
        var race = card.GameObject.AddComponent<RaceKeysCard>();
        race._card = card;
        return race;
    }

    protected override void OnStart()
    {
        var store = Runtime.Store;
        var first = store is not null && store.GetInt(SaveKeys.RaceKeysShown) == 0;
        _card.SetOpen(first);
        if (!first)
            return;
        store!.SetInt(SaveKeys.RaceKeysShown, 1);
        _closesAt = Time.RealTimeSinceStartup + FirstRaceSeconds;
    }

    // Real time: the seconds are the player's, whatever the race's clock does.
    protected override void OnFrame()
    {
        if (_closesAt is not { } closes)
            return;
        var input = Runtime.Require<InputState>();
        if (input.GetKeyDown(KeysCard.FoldKey))
        {
            // F1 took the card over.
            _closesAt = null;
            return;
        }
        if (Time.RealTimeSinceStartup < closes && !input.AnyButtonDown)
            return;
        _closesAt = null;
        _card.SetOpen(false);
    }
}
