using System.Numerics;
using PColor = Busline.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Busline.Desktop.Rendering;

/// <summary>Conversions between the engine's values and raylib's.</summary>
public static class Convert
{
    /// <summary>An engine colour (0..1 floats) as raylib bytes, clamped.</summary>
    public static RColor ToRay(this PColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>The colour with its alpha multiplied.</summary>
    public static RColor ToRay(this PColor c, float alpha) => new(B(c.R), B(c.G), B(c.B), B(c.A * alpha));

    /// <summary>The RGB part as a vector.</summary>
    public static Vector3 Rgb(this PColor c) => new(c.R, c.G, c.B);

    private static byte B(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// raylib reads matrices in the column-vector convention; System.Numerics writes the row-vector one. Every
    /// matrix built here is handed over transposed.
    /// </summary>
    public static Matrix4x4 ToRay(this Matrix4x4 m) => Matrix4x4.Transpose(m);
}
