using Trailgrit.Platform.Hosting;

namespace Trailgrit.Game.Tests.Rewards;

/// <summary>Plays script steps (clicks by ui path, waits) through the game's own script runner and pointer routing.</summary>
internal static class UiScript
{
    public static void Play(HeadlessHost host, params string[] lines)
    {
        var runner = new ScriptRunner("test", lines);
        var context = new HostContext(host.Runtime, isHeadless: true);
        var logged = host.Log.Lines.Count;
        for (var frame = 0; !runner.IsFinished && frame < 3600; frame++)
        {
            runner.BeforeFrame(context);
            host.Step();
            runner.AfterFrame(context);
        }
        var failure = context.ExitCode is { } code && code != 0;
        Assert.False(failure || !runner.IsFinished, string.Join("\n", host.Log.Lines.Skip(logged)));
    }
}
