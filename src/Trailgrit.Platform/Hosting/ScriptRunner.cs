using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Os;
using Trailgrit.Platform.UI;

namespace Trailgrit.Platform.Hosting;

/// <summary>
/// Plays a script of steps against the running game, headless or in the window, one step after the
/// other across frames: <c>click &lt;ui path&gt;</c>, <c>press &lt;key&gt;</c> or <c>press pad:&lt;button&gt;</c>, <c>hold &lt;key[,key...]&gt; &lt;seconds&gt;</c>,
/// <c>wait &lt;seconds&gt;</c>, <c>wait-until &lt;ui path&gt; [visible|hidden] &lt;timeout seconds&gt;</c>,
/// <c>screenshot &lt;png file&gt;</c> and <c>quit</c>; <c>#</c> starts a comment line.
/// </summary>
/// <remarks>
/// A ui path names objects from a canvas down, the canvas object's name first
/// (<c>Canvas/MainPanel/Garage</c>). A click goes through the normal pointer routing: the pointer
/// moves to the element's centre, goes down in one frame and up in the next. Waits count real time,
/// so they run on while the game is paused. A step that cannot run stops the script with one log
/// line, <c>file:line: reason</c>, and exit code <see cref="FailureExitCode"/>. Once the last step is
/// done the game keeps running, unless that step was <c>quit</c>.
/// </remarks>
public sealed class ScriptRunner : IHostDriver
{
    public const int FailureExitCode = 3;

    private readonly string _name;
    private readonly List<ScriptStep> _steps = new();
    private (int Line, string Reason)? _parseFailure;
    private int _index;
    private int _phase;
    private double _phaseStart;
    private string? _pendingScreenshot;

    /// <summary>A script from lines of text; <paramref name="name"/> is what error lines call it.</summary>
    public ScriptRunner(string name, IEnumerable<string> lines)
    {
        _name = name;
        Parse(lines);
    }

    /// <summary>Scripts longer than this are not scripts; no more than this is ever read.</summary>
    public const long MaximumFileBytes = 1024 * 1024;

    /// <summary>A script from a file; a file that cannot be read fails the run at its first frame.</summary>
    public static ScriptRunner FromFile(string path)
    {
        var name = Path.GetFileName(path);
        if (RegularFile.TryReadText(path, MaximumFileBytes, out var text, out var problem))
            return new ScriptRunner(name, text.ReplaceLineEndings("\n").Split('\n'));
        var runner = new ScriptRunner(name, []);
        runner._parseFailure = (0, $"cannot be read ({(problem.Length > 0 ? problem : "there is no such file")})");
        return runner;
    }

    /// <summary>True once every step ran, the script quit or it failed.</summary>
    public bool IsFinished { get; private set; }

    public void BeforeFrame(HostContext context)
    {
        if (IsFinished)
            return;
        if (_parseFailure is { } failure)
        {
            Fail(context, failure.Line, failure.Reason);
            return;
        }
        // The first step waits for the start scene: before the first frame brings it up there is nothing to click.
        if (!context.Runtime.Scenes.Active.IsLive)
            return;
        while (_index < _steps.Count)
        {
            var step = _steps[_index];
            if (!Run(context, step))
                return;
            _index++;
            _phase = 0;
        }
        IsFinished = true;
        context.Runtime.Log.Write($"{_name}: all {_steps.Count} steps done");
    }

    public void AfterFrame(HostContext context)
    {
        if (_pendingScreenshot is not { } file || IsFinished)
            return;
        _pendingScreenshot = null;
        if (context.TakeScreenshot?.Invoke(file) is { } problem)
            Fail(context, _steps[_index].Line, $"screenshot {file} could not be written ({problem})");
    }

    /// <summary>Advances one step; true when it is done and the next may start in the same frame.</summary>
    private bool Run(HostContext context, ScriptStep step)
    {
        var runtime = context.Runtime;
        var input = runtime.Require<InputState>();
        var now = runtime.Time.RealTimeSinceStartup;
        switch (step.Command)
        {
            case ScriptCommand.Click:
                if (_phase == 0)
                {
                    if (!TryAim(context, step, out var centre))
                        return false;
                    input.SetMousePosition(centre);
                    input.SetMouseButton(MouseButton.Left, true);
                    _phase = 1;
                    return false;
                }
                if (_phase == 1)
                {
                    input.SetMouseButton(MouseButton.Left, false);
                    _phase = 2;
                    return false;
                }
                return true;

            case ScriptCommand.Press:
                if (_phase < 2 && step.Button is { } button)
                {
                    input.SetGamepadButton(button, _phase == 0);
                    _phase++;
                    return false;
                }
                if (_phase < 2)
                {
                    input.SetKey(step.Key, _phase == 0);
                    _phase++;
                    return false;
                }
                return true;

            case ScriptCommand.Hold:
                if (_phase == 0)
                {
                    if (step.Path.Length > 0)
                    {
                        if (!TryAim(context, step, out var held))
                            return false;
                        input.SetMousePosition(held);
                        input.SetMouseButton(MouseButton.Left, true);
                    }
                    foreach (var key in step.HeldKeys!)
                        input.SetKey(key, true);
                    _phaseStart = now;
                    _phase = 1;
                    return false;
                }
                if (_phase == 1)
                {
                    if (!Elapsed(now, step.Seconds))
                        return false;
                    foreach (var key in step.HeldKeys!)
                        input.SetKey(key, false);
                    if (step.Path.Length > 0)
                        input.SetMouseButton(MouseButton.Left, false);
                    _phase = 2;
                    return false;
                }
                return true;

            case ScriptCommand.Wait:
                if (_phase == 0)
                {
                    _phaseStart = now;
                    _phase = 1;
                }
                return Elapsed(now, step.Seconds);

            case ScriptCommand.WaitUntil:
                if (_phase == 0)
                {
                    _phaseStart = now;
                    _phase = 1;
                }
                if (IsVisible(runtime, step.Path) == step.WantVisible)
                    return true;
                if (Elapsed(now, step.Seconds))
                    Fail(context, step.Line, $"{step.Path} still {(step.WantVisible ? "hidden" : "visible")} after {step.Seconds:0.###} s");
                return false;

            case ScriptCommand.Screenshot:
                if (_phase == 1)
                    return true;
                if (context.TakeScreenshot is null)
                {
                    runtime.Log.Write($"{_name}:{step.Line}: screenshot {step.Path} skipped: no window to capture");
                    return true;
                }
                _pendingScreenshot = step.Path;
                _phase = 1;
                return false;

            default:
                context.RequestExit(0);
                IsFinished = true;
                return false;
        }
    }

    private bool Elapsed(double now, float seconds) => now - _phaseStart >= seconds - 1e-9;

    /// <summary>Finds the centre of a click's target, or fails the script saying why it cannot be clicked.</summary>
    private bool TryAim(HostContext context, ScriptStep step, out Vector2 centre)
    {
        centre = default;
        var runtime = context.Runtime;
        var target = Resolve(runtime, step.Path);
        if (target is null)
            return Fail(context, step.Line, $"{step.Path} not found");
        if (!target.ActiveInHierarchy)
            return Fail(context, step.Line, $"{step.Path} is hidden");
        if (target.GetComponent<Selectable>() is { Interactable: false })
            return Fail(context, step.Line, $"{step.Path} is not interactable");
        var ui = runtime.Require<UiSystem>();
        ui.Layout();
        var rect = target.GetComponent<RectTransform>();
        if (rect is null)
            return Fail(context, step.Line, $"{step.Path} is not an interface element");
        centre = rect.ScreenRect.Center;
        var hit = ui.Raycast(centre);
        if (hit is null)
            return Fail(context, step.Line, $"nothing takes the pointer at the centre of {step.Path}");
        if (!hit.Transform.IsChildOf(target.Transform))
            return Fail(context, step.Line, $"{step.Path} is covered by {PathOf(hit.GameObject)}");
        return true;
    }

    private bool Fail(HostContext context, int line, string reason)
    {
        context.Runtime.Log.Write(line > 0 ? $"{_name}:{line}: {reason}" : $"{_name}: {reason}");
        context.RequestExit(FailureExitCode);
        IsFinished = true;
        return false;
    }

    private static bool IsVisible(Runtime runtime, string path) => Resolve(runtime, path) is { ActiveInHierarchy: true };

    /// <summary>The object at a ui path, shown or hidden; live canvases are preferred over hidden ones of the same name.</summary>
    private static GameObject? Resolve(Runtime runtime, string path)
    {
        var slash = path.IndexOf('/');
        var canvasName = slash < 0 ? path : path[..slash];
        GameObject? hiddenMatch = null;
        foreach (var scene in new[] { runtime.Scenes.Active, runtime.Scenes.Kept })
        {
            foreach (var o in scene.Objects)
            {
                if (o.IsDestroyed || o.Name != canvasName || o.GetComponent<Canvas>() is null)
                    continue;
                var found = slash < 0 ? o : o.Transform.Find(path[(slash + 1)..])?.GameObject;
                if (found is null)
                    continue;
                if (found.ActiveInHierarchy)
                    return found;
                hiddenMatch ??= found;
            }
        }
        return hiddenMatch;
    }

    private static string PathOf(GameObject gameObject)
    {
        var names = new List<string>();
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
            if (t.GameObject.GetComponent<Canvas>() is not null)
                break;
        }
        names.Reverse();
        return string.Join('/', names);
    }

    private void Parse(IEnumerable<string> lines)
    {
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            if (!ScriptStep.TryParse(line, number, out var step, out var reason))
            {
                _parseFailure = (number, reason);
                return;
            }
            _steps.Add(step);
        }
    }
}
