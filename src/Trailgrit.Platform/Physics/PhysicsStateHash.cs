using System.Numerics;

namespace Trailgrit.Platform.Physics;

/// <summary>
/// One number for the state of a world's moving bodies, to tell two runs that should be the same
/// apart: FNV-1a over the exact bits of every body's pose and motion, in the order given.
/// </summary>
public static class PhysicsStateHash
{
    public static ulong Of(IReadOnlyList<Rigidbody> bodies)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        var hash = 14695981039346656037UL;
        void Add(float value)
        {
            hash ^= BitConverter.SingleToUInt32Bits(value);
            hash *= 1099511628211UL;
        }
        void AddVector(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }
        foreach (var body in bodies)
        {
            AddVector(body.Transform.Position);
            var rotation = body.Transform.Rotation;
            AddVector(new Vector3(rotation.X, rotation.Y, rotation.Z));
            Add(rotation.W);
            AddVector(body.Velocity);
            AddVector(body.AngularVelocity);
        }
        return hash;
    }
}
