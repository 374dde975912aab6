using System.Numerics;
using Jitter2.LinearMath;

namespace Highball.Engine.Physics;

/// <summary>Conversions at the edge of the physics adapter. Both libraries store x, y, z (and w last), so no axis or handedness change is involved.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>A rotation as Jitter's 3 × 3 matrix (via its own quaternion conversion, so the element order is Jitter's).</summary>
    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());
}
