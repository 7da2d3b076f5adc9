using System.Text.Json;
using System.Text.Json.Nodes;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Os;

namespace Trailgrit.Game.Config;

/// <summary>
/// The player's keys and buttons, kept under <c>"controls"</c> in the settings file, one entry per
/// action that differs from its defaults' place: <c>"nitro": { "keys": ["N", "LeftShift"], "buttons": ["South"] }</c>,
/// the names as the key and button lists spell them, either list left out for its default. The
/// section is read on its own terms, entry by entry: an entry that cannot be used (an unknown key
/// name, a key another action holds, an action we do not know) is one log line and that action
/// keeps its defaults, while the rest of the file stands.
/// </summary>
/// <remarks>
/// Written back after every change on the Controls page through a temporary file renamed over the
/// old one, so a crash mid-write leaves the old file whole; every other field is kept as it was (the
/// comments of a hand-written file are not). A file that is not JSON is never overwritten.
/// </remarks>
public sealed class ControlsFile
{
    public const string Section = "controls";

    /// <summary>Keys no action may take beyond its defaults: the menus' back and press, Tab, the keys card and full screen.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.Enter, Key.Tab, Key.F1, Key.F11];

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private readonly string _path;
    private readonly Log _log;

    public ControlsFile(string path, Log log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>
    /// Installs the player's bindings for <paramref name="actions"/>, read from the settings file at
    /// <paramref name="path"/>, and writes them back there whenever they change; without a path they
    /// start at the defaults and stay unsaved.
    /// </summary>
    public static ControlBindings Install(Runtime runtime, IReadOnlyList<ControlAction> actions, string? path)
    {
        var bindings = new ControlBindings(actions, Reserved);
        if (path is not null)
        {
            var file = new ControlsFile(path, runtime.Log);
            file.Load(bindings);
            bindings.Changed += () => file.Save(bindings);
        }
        runtime.AddSystem(bindings);
        return bindings;
    }

    /// <summary>Sets every action the file names; an absent or unreadable file leaves the defaults (the settings' own reader reports it).</summary>
    public void Load(ControlBindings bindings)
    {
        if (!RegularFile.TryReadText(_path, SettingsFile.MaximumFileBytes, out var text, out _))
            return;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException)
        {
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(Section, out var controls))
                return;
            if (controls.ValueKind != JsonValueKind.Object)
            {
                _log.Write($"settings: {Section} must be an object of actions; every key stays at its default");
                return;
            }
            var saved = new List<(ControlAction, InputBinding)>();
            foreach (var entry in controls.EnumerateObject())
                if (Read(bindings, entry) is { } binding)
                    saved.Add(binding);
            bindings.Restore(saved, (action, problem) => _log.Write($"settings: {Section}.{action.Id}: {problem}; its defaults stay"));
        }
    }

    /// <summary>Writes the bindings into the file's <c>"controls"</c>, keeping its other fields; one log line when it cannot.</summary>
    public void Save(ControlBindings bindings)
    {
        JsonObject root;
        if (RegularFile.TryReadText(_path, SettingsFile.MaximumFileBytes, out var text, out var unreadable))
        {
            try
            {
                root = JsonNode.Parse(text, documentOptions: ReadOptions) as JsonObject ?? throw new JsonException("not an object");
            }
            catch (JsonException)
            {
                _log.Write($"settings {_path} are damaged; the controls were not saved, so as not to overwrite them");
                return;
            }
        }
        else if (unreadable.Length > 0)
        {
            _log.Write($"settings {_path} cannot be read ({unreadable}); the controls were not saved");
            return;
        }
        else
        {
            root = new JsonObject();
        }
        root[Section] = Write(bindings);
        var temporary = $"{_path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            File.WriteAllText(temporary, root.ToJsonString(WriteOptions) + "\n");
            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"settings {_path}: the controls could not be saved ({e.Message})");
            File.Delete(temporary);
        }
    }

    /// <summary>One entry's action and keys, or null (with its line) when the entry cannot be used.</summary>
    private (ControlAction, InputBinding)? Read(ControlBindings bindings, JsonProperty entry)
    {
        var where = $"settings: {Section}.{entry.Name}";
        if (bindings.Find(entry.Name) is not { } action)
        {
            _log.Write($"{where} is no action of ours; ignored");
            return null;
        }
        if (entry.Value.ValueKind != JsonValueKind.Object)
        {
            _log.Write($"{where} must be an object with \"keys\" and \"buttons\"; its defaults stay");
            return null;
        }
        if (TryNames<Key>(entry.Value, "keys", action.Defaults.Keys, KeyNames.TryParse, out var keys, out var problem)
            && TryNames<GamepadButton>(entry.Value, "buttons", action.Defaults.Buttons, KeyNames.TryParse, out var buttons, out problem))
            return (action, action.Defaults with { Keys = keys, Buttons = buttons });
        _log.Write($"{where}: {problem}; its defaults stay");
        return null;
    }

    private delegate bool Parse<T>(string? name, out T value);

    private static bool TryNames<T>(JsonElement entry, string list, IReadOnlyList<T> defaults, Parse<T> parse, out IReadOnlyList<T> values, out string problem)
    {
        values = defaults;
        problem = "";
        if (!entry.TryGetProperty(list, out var names))
            return true;
        if (names.ValueKind != JsonValueKind.Array)
        {
            problem = $"{list} must be a list of names";
            return false;
        }
        var found = new List<T>();
        foreach (var name in names.EnumerateArray())
        {
            var text = name.ValueKind == JsonValueKind.String ? name.GetString() : name.GetRawText();
            if (name.ValueKind != JsonValueKind.String || !parse(text, out var value))
            {
                problem = $"{text} is no name in {list}";
                return false;
            }
            found.Add(value);
        }
        values = found;
        return true;
    }

    private static JsonObject Write(ControlBindings bindings)
    {
        var controls = new JsonObject();
        foreach (var action in bindings.Actions)
        {
            var binding = bindings[action];
            controls[action.Id] = new JsonObject
            {
                ["keys"] = new JsonArray([.. binding.Keys.Select(k => (JsonNode)KeyNames.Name(k))]),
                ["buttons"] = new JsonArray([.. binding.Buttons.Select(b => (JsonNode)KeyNames.Name(b))]),
            };
        }
        return controls;
    }
}
