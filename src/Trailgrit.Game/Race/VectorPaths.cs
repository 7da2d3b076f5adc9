using System.Numerics;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;

namespace Trailgrit.Game.Race;

/// <summary>
/// The vector instructions this process computes with. Floating-point results can differ between
/// paths (a fused multiply-add rounds once, a wider vector sums in another order), so a run
/// recorded on one set repeats bit for bit only on the same set.
/// </summary>
/// <param name="Accelerated">Whether <see cref="Vector{T}"/> runs on vector hardware.</param>
/// <param name="FloatsPerVector">The floats in one <see cref="Vector{T}"/>.</param>
/// <param name="Instructions">One bit per instruction set present, in the order of <see cref="Names"/>.</param>
public readonly record struct VectorPaths(bool Accelerated, int FloatsPerVector, uint Instructions)
{
    private static readonly string[] Names = ["sse", "sse2", "sse4.1", "sse4.2", "avx", "avx2", "fma", "avx512f", "advsimd"];

    /// <summary>This process's paths.</summary>
    public static VectorPaths Current { get; } = new(Vector.IsHardwareAccelerated, Vector<float>.Count, Bits(
        Sse.IsSupported, Sse2.IsSupported, Sse41.IsSupported, Sse42.IsSupported, Avx.IsSupported, Avx2.IsSupported,
        Fma.IsSupported, Avx512F.IsSupported, AdvSimd.IsSupported));

    /// <summary>As a log line names them: "vector 8 floats, accelerated, sse sse2 … fma".</summary>
    public override string ToString()
    {
        var instructions = Instructions;
        var sets = Enumerable.Range(0, Names.Length).Where(i => (instructions & (1u << i)) != 0).Select(i => Names[i]);
        return $"vector {FloatsPerVector} floats, {(Accelerated ? "accelerated" : "not accelerated")}, {string.Join(' ', sets.DefaultIfEmpty("no vector instructions"))}";
    }

    private static uint Bits(params bool[] present)
    {
        var bits = 0u;
        for (var i = 0; i < present.Length; i++)
            if (present[i])
                bits |= 1u << i;
        return bits;
    }
}
