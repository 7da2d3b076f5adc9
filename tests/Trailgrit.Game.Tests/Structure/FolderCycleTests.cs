using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Structure;

/// <summary>
/// The game's folders depend on each other one way: a folder that uses another is never used by it,
/// directly or round a longer loop. The references are read from the compiled game, so every use
/// counts: signatures, base types, locals, and every type, method and field a method body touches.
/// </summary>
public sealed class FolderCycleTests(ITestOutputHelper output)
{
    [Fact]
    public void No_folder_uses_a_folder_that_uses_it()
    {
        var uses = FolderUses(typeof(GameServices).Assembly);
        foreach (var (from, to) in uses.Keys.OrderBy(k => k.From).ThenBy(k => k.To))
            output.WriteLine($"{from} -> {to}   ({uses[(from, to)]})");

        var problems = uses.Keys
            .Where(k => string.CompareOrdinal(k.From, k.To) < 0 && uses.ContainsKey((k.To, k.From)))
            .OrderBy(k => k.From, StringComparer.Ordinal).ThenBy(k => k.To, StringComparer.Ordinal)
            .Select(k => $"loop {Loop(k.From, k.To)}: {uses[k]}; {uses[(k.To, k.From)]}")
            .ToList();
        // A longer loop through folders that do not use each other directly.
        if (problems.Count == 0 && LongerLoop(uses.Keys) is { } longer)
            problems.Add("loop " + string.Join(" -> ", longer.Select((f, i) => i + 1 < longer.Count ? $"{f} ({uses[(f, longer[i + 1])]})" : f)));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>What every room may use (the scene table, the links, the run singletons) stands on nothing else of the game.</summary>
    [Fact]
    public void The_bottom_folder_uses_no_other_folder()
    {
        var uses = FolderUses(typeof(GameServices).Assembly);
        Assert.Empty(uses.Where(u => u.Key.From == "Run").Select(u => u.Value));
    }

    private static string Loop(string a, string b) =>
        string.CompareOrdinal(a, b) < 0 ? $"{a}<->{b}" : $"{b}<->{a}";

    /// <summary>A loop in the folder graph, first folder repeated at its end, or null when there is none.</summary>
    private static List<string>? LongerLoop(IReadOnlyCollection<(string From, string To)> edges)
    {
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).Order(StringComparer.Ordinal).ToList());
        var done = new HashSet<string>();
        var path = new List<string>();

        List<string>? Visit(string folder)
        {
            if (path.IndexOf(folder) is var at and >= 0)
                return [.. path.Skip(at), folder];
            if (!done.Add(folder))
                return null;
            path.Add(folder);
            foreach (var to in next.GetValueOrDefault(folder) ?? [])
                if (Visit(to) is { } found)
                    return found;
            path.RemoveAt(path.Count - 1);
            return null;
        }

        return next.Keys.Order(StringComparer.Ordinal).Select(Visit).FirstOrDefault(l => l is not null);
    }

    // --- Reading the references ------------------------------------------------------------------------

    /// <summary>
    /// Every pair of folders where a type of the first uses a type of the second, with one such use
    /// named for the message. The project's root (the composition root) is left out: it stands apart
    /// from the rooms.
    /// </summary>
    private static Dictionary<(string From, string To), string> FolderUses(Assembly game)
    {
        var uses = new Dictionary<(string, string), string>();
        foreach (var type in game.GetTypes())
        {
            if (Folder(type) is not { } from)
                continue;
            foreach (var used in References(type).SelectMany(Unwrap).Where(t => t.Assembly == game))
                if (Folder(used) is { } to && to != from)
                    uses.TryAdd((from, to), $"{Outermost(type).Name} uses {Outermost(used).Name}");
        }
        foreach (var use in ConstantUses(game))
            uses.TryAdd((use.From, use.To), use.What);
        return uses;
    }

    /// <summary>
    /// The uses compiled code does not show: a constant or an enum member is copied into the code that
    /// names it, so these are read from the sources, by the name of the type that holds them followed
    /// by a member (so that a member of another type by the same name, such as a list property
    /// called after a garage model, is not taken for it).
    /// </summary>
    private static IEnumerable<(string From, string To, string What)> ConstantUses(Assembly game)
    {
        var holders = game.GetTypes()
            .Where(t => t.DeclaringType is null && (t.IsEnum || t.GetFields(Declared).Any(f => f.IsLiteral)))
            .Select(t => (t.Name, Folder: Folder(t)))
            .Where(t => t.Folder is not null)
            .ToList();
        var sources = Path.Combine(Checkout(), "src", "Trailgrit.Game");
        foreach (var file in Directory.EnumerateFiles(sources, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(sources, file).Split(Path.DirectorySeparatorChar);
            if (relative.Length < 2 || relative[0] is "bin" or "obj")
                continue;
            var code = WithoutComments(File.ReadAllText(file));
            foreach (var (name, folder) in holders)
                if (folder != relative[0] && Regex.IsMatch(code, $@"(?<![\w.]){name}\s*\."))
                    yield return (relative[0], folder!, $"{Path.GetFileNameWithoutExtension(file)} uses {name}");
        }
    }

    /// <summary>Code without its comments; a "//" inside an address ("https://") is not one.</summary>
    private static string WithoutComments(string code) =>
        Regex.Replace(Regex.Replace(code, @"/\*.*?\*/", "", RegexOptions.Singleline), @"(^|\s)//.*$", "", RegexOptions.Multiline);

    /// <summary>The checkout the tests were built from: the nearest folder up that holds the solution.</summary>
    private static string Checkout()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Trailgrit.slnx")))
            folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException($"no Trailgrit.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>The folder a type's source lives in, by its namespace; the quad bike's classes keep the namespace of their origin.</summary>
    private static string? Folder(Type type)
    {
        var space = type.Namespace;
        if (space == "WheelsSystem")
            return "Quad";
        const string Prefix = "Trailgrit.Game.";
        return space is not null && space.StartsWith(Prefix, StringComparison.Ordinal) ? space[Prefix.Length..].Split('.')[0] : null;
    }

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } outer)
            type = outer;
        return type;
    }

    /// <summary>The type itself with the element and argument types it is built from.</summary>
    private static IEnumerable<Type> Unwrap(Type type)
    {
        if (type.HasElementType)
        {
            foreach (var inner in Unwrap(type.GetElementType()!))
                yield return inner;
            yield break;
        }
        if (type.IsGenericParameter)
            yield break;
        yield return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        if (type.IsGenericType)
            foreach (var argument in type.GetGenericArguments().SelectMany(Unwrap))
                yield return argument;
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    private static IEnumerable<Type> References(Type type)
    {
        if (type.BaseType is { } baseType)
            yield return baseType;
        foreach (var face in type.GetInterfaces())
            yield return face;
        foreach (var field in type.GetFields(Declared))
            yield return field.FieldType;
        foreach (var property in type.GetProperties(Declared))
            yield return property.PropertyType;
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method is MethodInfo info)
                yield return info.ReturnType;
            foreach (var parameter in method.GetParameters())
                yield return parameter.ParameterType;
            foreach (var used in BodyReferences(method))
                yield return used;
        }
    }

    /// <summary>The locals of a method and every type, method and field its instructions name.</summary>
    private static IEnumerable<Type> BodyReferences(MethodBase method)
    {
        if (method.GetMethodBody() is not { } body)
            yield break;
        foreach (var local in body.LocalVariables)
            yield return local.LocalType;
        var code = body.GetILAsByteArray() ?? [];
        var typeArguments = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < code.Length;)
        {
            var opCode = code[at] == 0xFE ? TwoByte[code[at + 1]] : OneByte[code[at]];
            at += opCode.Size;
            if (opCode.OperandType is OperandType.InlineType or OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok)
            {
                var member = method.Module.ResolveMember(BitConverter.ToInt32(code, at), typeArguments, methodArguments);
                if (member is Type named)
                    yield return named;
                else if (member?.DeclaringType is { } owner)
                    yield return owner;
                if (member is MethodInfo { IsGenericMethod: true } generic)
                    foreach (var argument in generic.GetGenericArguments())
                        yield return argument;
            }
            at += OperandSize(opCode.OperandType, code, at);
        }
    }

    private static int OperandSize(OperandType operand, byte[] code, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(code, at),
        _ => 4,
    };

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static FolderCycleTests()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var opCode = (OpCode)field.GetValue(null)!;
            if (opCode.Size == 1)
                OneByte[(byte)opCode.Value] = opCode;
            else
                TwoByte[(byte)(opCode.Value & 0xFF)] = opCode;
        }
    }
}
