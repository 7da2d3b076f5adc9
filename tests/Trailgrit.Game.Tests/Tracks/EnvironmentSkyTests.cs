using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Tests.Tracks;

public class EnvironmentSkyTests
{
    public static TheoryData<int> Environments()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < TrackEnvironments.All.Count; i++)
            data.Add(i);
        return data;
    }

    /// <summary>
    /// What a place's look puts in the scene: by night stars, the moon where the light comes from,
    /// and glowing lamps; by day clouds and the sun, and no glow, which would wash a sunlit ground
    /// out white; the fog always the horizon's colour, so the world fades into the sky.
    /// </summary>
    [Theory]
    [MemberData(nameof(Environments))]
    public void A_place_gets_its_sky_and_glow(int index)
    {
        var environment = TrackEnvironments.All[index];
        using var host = new HeadlessHost();
        Camera camera = null!;
        RenderSettings settings = null!;
        host.LoadScene(scene =>
        {
            camera = scene.CreateObject("Camera").AddComponent<Camera>();
            settings = environment.Look.Apply(scene, camera).Settings;
        });

        var sky = camera.SkyDetail;
        Assert.Equal(environment.Night, sky.Moon);
        Assert.Equal(environment.Night, sky.Stars > 0f);
        Assert.Equal(environment.Night, settings.Bloom > 0f);
        Assert.Equal(!environment.Night, sky.Clouds > 0f);
        Assert.Equal(environment.Look.Sky.Horizon, settings.FogColor);
        Assert.Equal(CameraBackground.SkyGradient, camera.Background);
    }
}
