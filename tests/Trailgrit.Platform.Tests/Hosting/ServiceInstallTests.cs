/*
 * Checks that platform systems exist only because a host installed them. The first test gives a
 * host an empty install step and loads a scene that adds one dependent component per row of Needs,
 * expecting the load to throw. The second starts a host with its default install and runs that
 * install again on the same runtime.
 */
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace Trailgrit.Platform.Tests.Hosting;

/// <summary>Systems come from the host's start-up; a scene never conjures one up on first use.</summary>
public sealed class ServiceInstallTests
{
    public static TheoryData<string, Action<Scene>> Needs => new()
    {
        { nameof(PhysicsWorld), scene => scene.CreateObject("Crate").AddComponent<Rigidbody>() },
        { nameof(RenderWorld), scene => scene.CreateObject("Rock").AddComponent<MeshRenderer>() },
        { nameof(AudioSystem), scene => scene.CreateObject("Horn").AddComponent<AudioSource>() },
        { nameof(UiSystem), scene => scene.CreateObject("Canvas").AddComponent<Canvas>() },
    };

    [Theory]
    [MemberData(nameof(Needs))]
    public void A_scene_needing_a_system_the_host_left_out_fails_as_it_starts_naming_it(string system, Action<Scene> build)
    {
        // The empty delegate replaces the default install, so the runtime holds none of the
        // systems named in Needs.
        using var host = new HeadlessHost(install: _ => { });

        var failure = Assert.Throws<InvalidOperationException>(() => host.LoadScene(build));

        // A count of one shows that the failure surfaced within the first frame, not some frames
        // later.
        Assert.Equal(1, host.Time.FrameCount);
        Assert.Contains($"{system} is not installed", failure.Message);
        Assert.True(host.Log.Contains($"MissingServiceException: {system} is not installed"), string.Join('\n', host.Log.Lines));
    }

    [Fact]
    public void Installing_the_platform_twice_is_refused_naming_the_first_system_installed_again()
    {
        using var host = new HeadlessHost();

        var failure = Assert.Throws<InvalidOperationException>(() => PlatformServices.Install(host.Runtime));

        Assert.Contains($"{nameof(RenderWorld)} is installed already", failure.Message);
    }
}
