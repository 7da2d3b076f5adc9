using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Ghosts;

/// <summary>The settings row that turns the time trial's ghost on and off: a toggle showing the saved choice, saving each change.</summary>
public sealed class GhostSetting : Behaviour
{
    /// <summary>The toggle, ticked while ghosts are shown.</summary>
    public Toggle? Toggle { get; set; }

    /// <summary>The row on a settings page, its top left <paramref name="position"/> from the page's.</summary>
    public static GhostSetting Add(RectTransform page, Vector2 position)
    {
        var toggle = Ui.Toggle(page, "Ghosts", "Race the ghost of your best lap in time trials", isOn: true);
        toggle.RectTransform.Place(Vector2.Zero, position, new Vector2(552f, 44f));
        var setting = toggle.GameObject.AddComponent<GhostSetting>();
        setting.Toggle = toggle;
        toggle.ValueChanged += setting.Choose;
        return setting;
    }

    /// <summary>Saves whether ghosts are shown.</summary>
    public void Choose(bool shown)
    {
        if (Runtime.Store is { } store)
            GhostSave.Show(store, shown);
    }

    protected override void OnStart() => Toggle?.SetIsOnWithoutNotify(GhostSave.Shown(Runtime.Store));
}
