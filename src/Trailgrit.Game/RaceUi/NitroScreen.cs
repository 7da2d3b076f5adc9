using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.RaceUi;

/// <summary>
/// What the player sees and hears of the nitro: the gauge with its empty sign, the
/// flames from the car's tail while it burns, and the swish of a bottle collected.
/// </summary>
public static class NitroScreen
{
    private static readonly Color NitroBlue = Color.Rgb(60, 150, 255);
    private static readonly Color Empty = Color.Rgb(235, 70, 60);
    private static readonly Lazy<Mesh> FlameMesh = new(BuildFlames);

    /// <summary>Gives <paramref name="nitro"/> its gauge (unless the scene has one), empty sign, effect and pick-up sound.</summary>
    public static void Build(Scene scene, RectTransform hud, NosExtended nitro)
    {
        nitro.Fill ??= Gauge(hud).Bar;
        var sign = Ui.Label(nitro.Fill.RectTransform.Parent ?? hud, "NosEnd", "EMPTY", 18f, HorizontalAlignment.Right);
        sign.Color = Empty;
        sign.RectTransform.Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(120f, 20f));
        sign.GameObject.SetActive(false);
        nitro.NosEnd = sign.GameObject;

        var flames = scene.CreateObject("NosAfect", nitro.Transform).AddComponent<MeshRenderer>();
        flames.Mesh = FlameMesh.Value;
        flames.Material = new Material(new Color(1f, 0.62f, 0.2f, 0.85f), name: "NitroFlames") { Unlit = true, Emission = new Color(1f, 0.5f, 0.1f) };
        flames.Transform.LocalPosition = new Vector3(0f, 0.35f, -2.05f);
        flames.GameObject.SetActive(false);
        // Its flames go up to the card with the race, not at the first boost.
        scene.Runtime.Require<RenderWorld>().WillShow(flames.GameObject);
        nitro.NosAfect = flames.GameObject;

        var sound = scene.CreateObject("NosS", nitro.Transform).AddComponent<AudioSource>();
        sound.Clip = Sounds.Pickup;
        nitro.NosS = sound;
    }

    /// <summary>The nitro reserve as a bar, placed beside the nitro button: its card ("NosSlider") and the bar in it.</summary>
    public static (GameObject Card, Slider Bar) Gauge(RectTransform hud)
    {
        var gauge = Ui.Rect(hud, "NosSlider");
        PlaceGauge(gauge, besideNitroButton: true);
        var caption = Ui.Label(gauge, "Caption", "NITRO", 16f, HorizontalAlignment.Left);
        caption.Color = UiPalette.TextMuted;
        caption.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(120f, 20f));
        var bar = Ui.Slider(gauge, "Bar", 0f, 100f, 100f);
        // The bar spans the gauge, whichever of its two places it stands in.
        bar.RectTransform.AnchorMin = new Vector2(0f, 1f);
        bar.RectTransform.AnchorMax = Vector2.One;
        bar.RectTransform.Pivot = new Vector2(0f, 1f);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        bar.RectTransform.SizeDelta = new Vector2(0f, 32f);
        bar.Interactable = false;
        bar.FillRect!.GameObject.GetComponent<Image>()!.Color = NitroBlue;
        bar.HandleRect!.GameObject.SetActive(false);
        return (gauge.GameObject, bar);
    }

    /// <summary>
    /// Puts the gauge left of the on-screen nitro button, where the thumb on it sees it, or, with
    /// the controls off screen, under the map at the top right with the other cards. Both stay
    /// clear of the middle of the screen, where the road and the cars are.
    /// </summary>
    public static void PlaceGauge(RectTransform gauge, bool besideNitroButton)
    {
        if (besideNitroButton)
            gauge.Place(Vector2.One, new Vector2(-180f, -292f), new Vector2(132f, 56f));
        else
            // As wide as the map over it.
            gauge.Place(new Vector2(1f, 0f), new Vector2(-20f, 352f), new Vector2(232f, 56f));
    }

    /// <summary>Two short jets pointing back from the tail.</summary>
    private static Mesh BuildFlames()
    {
        var parts = new List<MeshPart>();
        var cone = MeshBuilder.Cylinder(0.14f, 0.9f, 10);
        foreach (var side in (ReadOnlySpan<float>)[-0.45f, 0.45f])
        {
            var lying = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side, 0f, -0.45f);
            parts.Add(new MeshPart(cone, lying, Color.White));
        }
        return MeshBuilder.Merge(parts, "NitroFlames");
    }
}
