using System.Numerics;

namespace MatchStack.Engine.Mathematics;

/// <summary>Small numeric helpers shared by the engine and the game.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0f ? 0f : (v > 1f ? 1f : v);

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y (the usual engine order).</summary>
    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion EulerZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg2Rad);

    /// <summary>The rotation's angle about z in degrees, as seen in the 2D plane.</summary>
    public static float ZAngle(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X) * Rad2Deg;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    // Bit for bit, so -0 and 0 differ and NaN equals itself: "the same" means a write would change nothing.
    internal static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    internal static bool SameBits(Vector2 a, Vector2 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y);

    internal static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);

    internal static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);

    internal static bool SameBits(Color a, Color b) => SameBits(a.R, b.R) && SameBits(a.G, b.G) && SameBits(a.B, b.B) && SameBits(a.A, b.A);

    /// <summary>Component-wise division that maps a zero divisor to zero instead of infinity.</summary>
    public static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0f ? 0f : a.X / b.X, b.Y == 0f ? 0f : a.Y / b.Y, b.Z == 0f ? 0f : a.Z / b.Z);
}
