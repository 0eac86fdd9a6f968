/*
 * Fails a test when two vectors or rotations differ by more than a tolerance.
 */
using System.Numerics;

namespace Sortie.Engine.Tests.Core;

internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are one rotation).</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // For unit quaternions the dot is the cosine of half the angle between them, so 1e-4
        // allows about 1.6 degrees.
        if (1f - MathF.Abs(Quaternion.Dot(expected, actual)) > tolerance)
            Assert.Fail($"Expected rotation {expected}, got {actual}");
    }
}
