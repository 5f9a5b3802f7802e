/*
 * Converts engine colours and matrices into the forms raylib and its shaders take.
 */
using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Lanecraft.Engine.Raylib.Rendering;

internal static class Conversions
{
    public static RlColor ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(this Color c) => new(c.R, c.G, c.B);

    /// <summary>A System.Numerics matrix in raylib's memory layout (its transpose).</summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Adding 0.5 rounds to nearest before the cast: 0.5 gives 128, while 1.2 gives 306 and is
    /// clamped to 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
