using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.RaceUi;

/// <summary>A full-screen veil that darkens over a second and a half once <see cref="FadeOut"/> is set, so a scene change is not a cut.</summary>
public sealed class ScreenFade : Behaviour
{
    /// <summary>Seconds of scaled time from clear to black.</summary>
    public const float Seconds = 1.5f;

    private Image? _veil;

    /// <summary>True darkens the screen; false clears it again.</summary>
    public bool FadeOut { get; set; }

    protected override void OnWake() => _veil = GetComponent<Image>();

    protected override void OnFrame()
    {
        if (_veil is null)
            return;
        var alpha = MathUtil.MoveTowards(_veil.Color.A, FadeOut ? 1f : 0f, Time.FrameDeltaTime / Seconds);
        _veil.Color = _veil.Color.WithAlpha(alpha);
        // A clear veil must not take the pointer from the buttons under it.
        _veil.RaycastTarget = alpha > 0f;
    }
}
