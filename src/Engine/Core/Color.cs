/*
 * Holds a colour as four floats in an immutable value, so each operation returns a new colour. No
 * channel is ever clamped: the constructor, the product and the unclamped blend can all yield
 * values outside 0 to 1. Hex text is packed into one integer and goes through the byte conversion,
 * which divides by 255.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    /// <summary>
    /// Black with zero alpha, so a blend towards White passes through grey: halfway, all four
    /// channels are 0.5.
    /// </summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    /// <summary>
    /// The fractions are 235/255 and 4/255.
    /// </summary>
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float pAlpha) => this with { A = pAlpha };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 pV) => new(pV.X, pV.Y, pV.Z, pV.W);

    /// <summary>Linear blend from <paramref name="pA"/> to <paramref name="pB"/>; t is not clamped.</summary>
    public static Color LerpUnclamped(Color pA, Color pB, float pT) =>
        new(pA.R + (pB.R - pA.R) * pT, pA.G + (pB.G - pA.G) * pT, pA.B + (pB.B - pA.B) * pT, pA.A + (pB.A - pA.A) * pT);

    /// <summary>
    /// Only the factor is clamped: 1.5 gives exactly the end that 1 gives.
    /// </summary>
    public static Color Lerp(Color pA, Color pB, float pT) => LerpUnclamped(pA, pB, Math.Clamp(pT, 0f, 1f));

    /// <summary>
    /// Alpha is multiplied too, so two half-transparent colours give alpha 0.25; White leaves the
    /// other operand unchanged.
    /// </summary>
    public static Color operator *(Color pA, Color pB) => new(pA.R * pB.R, pA.G * pB.G, pA.B * pB.B, pA.A * pB.A);

    /// <summary>From 8-bit channels.</summary>
    public static Color FromBytes(byte pR, byte pG, byte pB, byte pA = 255) => new(pR / 255f, pG / 255f, pB / 255f, pA / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading # is optional); false for anything else.</summary>
    public static bool TryParseHex(string pText, out Color pColor)
    {
        // Set before any check, so a failed parse leaves opaque white in the result.
        pColor = White;
        var aHex = pText.StartsWith('#') ? pText.AsSpan(1) : pText.AsSpan();
        if (aHex.Length != 6 && aHex.Length != 8) return false;
        if (!uint.TryParse(aHex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var aValue)) return false;
        // Moves six digits up to the eight-digit layout with full alpha: FF8000 becomes FF8000FF,
        // so red is the top byte in both forms.
        if (aHex.Length == 6) aValue = (aValue << 8) | 0xFF;
        // Each cast keeps the lowest 8 bits after the shift; FF8000FF splits into 255, 128, 0 and
        // 255.
        pColor = FromBytes((byte)(aValue >> 24), (byte)(aValue >> 16), (byte)(aValue >> 8), (byte)aValue);
        return true;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
