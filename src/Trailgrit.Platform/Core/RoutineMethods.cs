/*
 * Turns a method name into a routine's step sequence or a delegate for a later call. Both public
 * methods go through Find, whose cache also keeps misses, and both throw MissingMethodException
 * when nothing fits. Only parameterless methods are matched.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Trailgrit.Platform.Core;

/// <summary>
/// Finds a behaviour's methods by name, for routines and delayed calls that scenes and other
/// objects name by text. Lookups are cached per type and name.
/// </summary>
internal static class RoutineMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static IEnumerator Invoke(Behaviour owner, string methodName)
    {
        var method = Find(owner.GetType(), methodName);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
            throw new MissingMethodException(owner.GetType().Name, methodName);
        return (IEnumerator)method.Invoke(owner, null)!;
    }

    public static Action Action(Behaviour owner, string methodName)
    {
        // Looked up now rather than inside the delegate, so a wrong name fails here and not when
        // the call comes due.
        var method = Find(owner.GetType(), methodName) ?? throw new MissingMethodException(owner.GetType().Name, methodName);
        return () => method.Invoke(owner, null);
    }

    private static MethodInfo? Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                // DeclaredOnly with the walk up the base types also reaches private methods of
                // base classes, which a single inherited lookup would not return.
                var m = t.GetMethod(key.Item2, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null)
                    return m;
            }
            return null;
        });
}
