using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Content;

/// <summary>
/// A sky: the colour overhead and the colour at the horizon, which the fog fades into; how much
/// cloud it carries; and, at night, stars and the moon where the scene's light comes from.
/// </summary>
public sealed record SkyMaterial(string Name, Color Top, Color Horizon, float Clouds = 0f, float Stars = 0f, bool Moon = false)
{
    /// <summary>Paints the sky behind what the camera sees.</summary>
    public void ApplyTo(Camera camera)
    {
        camera.Background = CameraBackground.SkyGradient;
        camera.SkyTop = Top;
        camera.SkyBottom = Horizon;
        camera.SkyDetail = new SkyDetail(Clouds, Stars, Moon);
    }
}

/// <summary>
/// How a place is lit and how far one sees: sky, sun, the ambient light and the fog. Every scene
/// sets its look through <see cref="Apply"/>, so a sun or a haze is made the same way everywhere.
/// </summary>
/// <remarks>
/// The sun direction is the way its light travels (downwards, so its Y is negative); the fog is
/// the horizon's colour, from <c>FogStart</c> to <c>FogEnd</c> metres; <c>Bloom</c> is how
/// strongly the place's lights glow where the quality allows it (a night's lamps and headlights).
/// </remarks>
public sealed record EnvironmentLook(
    SkyMaterial Sky,
    Vector3 SunDirection,
    Color SunColor,
    float SunIntensity,
    Color Ambient,
    float FogStart,
    float FogEnd,
    float Bloom = 0f)
{
    /// <summary>Adds the sun ("Sun") and the ambient light and fog ("Environment") to the scene, and paints the camera's sky.</summary>
    public (Light Sun, RenderSettings Settings) Apply(Scene scene, Camera? camera = null, Transform? parent = null)
    {
        var sun = scene.CreateObject("Sun", parent).AddComponent<Light>();
        sun.Transform.Forward = Vector3.Normalize(SunDirection);
        sun.Color = SunColor;
        sun.Intensity = SunIntensity;

        var settings = scene.CreateObject("Environment", parent).AddComponent<RenderSettings>();
        settings.AmbientColor = Ambient;
        settings.FogEnabled = true;
        settings.FogColor = Sky.Horizon;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
        settings.Bloom = Bloom;

        if (camera is not null)
            Sky.ApplyTo(camera);
        return (sun, settings);
    }
}
