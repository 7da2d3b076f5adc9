using System.Numerics;
using Trailgrit.Platform.Core;

namespace WheelsSystem;

/// <summary>
/// Points in and out of an object's frame by its axes alone, without its scale: the drawn suspension
/// keeps its offsets in metres whatever the scale of the parts it hangs on.
/// </summary>
public static class VectorOperator
{
    public static Vector3 getLocalPosition(Transform frame, Vector3 point)
    {
        var d = point - frame.Position;
        return new Vector3(Vector3.Dot(d, frame.Right), Vector3.Dot(d, frame.Up), Vector3.Dot(d, frame.Forward));
    }

    public static Vector3 getWordPosition(Transform frame, Vector3 local) =>
        frame.Position + frame.Right * local.X + frame.Up * local.Y + frame.Forward * local.Z;
}

/// <summary>
/// A subscriber list changed by compare-and-swap, as the vehicle's, absorbers' and input's events
/// are: a handler may join or leave from any callback without a lock.
/// </summary>
internal struct AtomicEvent<T> where T : Delegate
{
    private T? _handlers;

    public readonly T? Handlers => _handlers;

    public void Add(T? handler)
    {
        T? seen, next;
        do
        {
            seen = _handlers;
            next = (T?)Delegate.Combine(seen, handler);
        } while (Interlocked.CompareExchange(ref _handlers, next, seen) != seen);
    }

    public void Remove(T? handler)
    {
        T? seen, next;
        do
        {
            seen = _handlers;
            next = (T?)Delegate.Remove(seen, handler);
        } while (Interlocked.CompareExchange(ref _handlers, next, seen) != seen);
    }
}

internal static class Hierarchy
{
    /// <summary>Every object below <paramref name="root"/>, depth first, the way the vehicle builder walks a rig.</summary>
    public static IEnumerable<Transform> Below(Transform root)
    {
        foreach (var child in root.Children)
        {
            yield return child;
            foreach (var deeper in Below(child))
                yield return deeper;
        }
    }
}
