using System.Numerics;

namespace Engine.Drawing;

/// <summary>How much of a picture is shown, for bars and dials. The interface image uses the same model.</summary>
public enum FillMethod
{
    /// <summary>The whole picture.</summary>
    None = 0,

    /// <summary>A strip from the left or the right edge (<see cref="OriginHorizontal"/>).</summary>
    Horizontal = 1,

    /// <summary>A strip from the bottom or the top edge (<see cref="OriginVertical"/>).</summary>
    Vertical = 2,

    /// <summary>A quarter-circle sweep about a corner (<see cref="Origin90"/>).</summary>
    Radial90 = 3,

    /// <summary>A half-circle sweep about the middle of an edge (<see cref="Origin180"/>).</summary>
    Radial180 = 4,

    /// <summary>A full-circle sweep about the centre, starting from an edge (<see cref="Origin360"/>).</summary>
    Radial360 = 5,
}

public enum OriginHorizontal { Left = 0, Right = 1 }

public enum OriginVertical { Bottom = 0, Top = 1 }

public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>
/// A fill: method, amount from 0 (nothing) to 1 (all), origin (the value of the origin enum that belongs to the
/// method) and direction of the radial sweeps as seen on screen.
/// <para>Geometry is given in the picture's unit square: u from 0 (left) to 1 (right), v from 0 (top) to 1
/// (bottom), before any flip. Horizontal and vertical fills are applied by the drawing model itself (they shorten
/// the source rectangle); radial fills reach the backend, which clips with <see cref="TryGetRadialWedge"/>.</para>
/// </summary>
public readonly record struct FillSettings(FillMethod Method, float Amount = 1f, int Origin = 0, bool Clockwise = true)
{
    public static readonly FillSettings None = new(FillMethod.None);

    public static FillSettings Horizontal(float pAmount, OriginHorizontal pOrigin = OriginHorizontal.Left) => new(FillMethod.Horizontal, pAmount, (int)pOrigin);
    public static FillSettings Vertical(float pAmount, OriginVertical pOrigin = OriginVertical.Bottom) => new(FillMethod.Vertical, pAmount, (int)pOrigin);
    public static FillSettings Radial90(float pAmount, Origin90 pOrigin = Origin90.BottomLeft, bool pClockwise = true) => new(FillMethod.Radial90, pAmount, (int)pOrigin, pClockwise);
    public static FillSettings Radial180(float pAmount, Origin180 pOrigin = Origin180.Bottom, bool pClockwise = true) => new(FillMethod.Radial180, pAmount, (int)pOrigin, pClockwise);
    public static FillSettings Radial360(float pAmount, Origin360 pOrigin = Origin360.Bottom, bool pClockwise = true) => new(FillMethod.Radial360, pAmount, (int)pOrigin, pClockwise);

    /// <summary>The amount limited to [0, 1] (NaN counts as 0).</summary>
    public float ClampedAmount => float.IsNaN(Amount) ? 0f : Math.Clamp(Amount, 0f, 1f);

    /// <summary>True when the fill shows nothing at all.</summary>
    public bool IsEmpty => Method != FillMethod.None && ClampedAmount <= 0f;

    public bool IsRadial => Method is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360;

    /// <summary>True when a radial fill actually hides something (amount below 1).</summary>
    internal bool NeedsRadialClip => IsRadial && ClampedAmount < 1f;

    /// <summary>
    /// The part of the unit square a horizontal or vertical fill keeps (the whole square for the other methods).
    /// </summary>
    public void GetKeptRange(out float pU0, out float pU1, out float pV0, out float pV1)
    {
        pU0 = 0f; pU1 = 1f; pV0 = 0f; pV1 = 1f;
        var aAmount = ClampedAmount;
        switch (Method)
        {
            case FillMethod.Horizontal:
                if (Origin == (int)OriginHorizontal.Right) pU0 = 1f - aAmount;
                else pU1 = aAmount;
                break;
            case FillMethod.Vertical:
                if (Origin == (int)OriginVertical.Top) pV1 = aAmount;
                else pV0 = 1f - aAmount;
                break;
        }
    }

    /// <summary>Whether the point (u, v) of the unit square (v down) is shown by this fill.</summary>
    public bool Covers(float pU, float pV)
    {
        if (Method == FillMethod.None) return true;
        var aAmount = ClampedAmount;
        if (aAmount <= 0f) return false;
        if (!IsRadial)
        {
            GetKeptRange(out var aU0, out var aU1, out var aV0, out var aV1);
            return pU >= aU0 && pU <= aU1 && pV >= aV0 && pV <= aV1;
        }
        if (aAmount >= 1f) return true;
        GetRadialFrame(out var aCentre, out var aStart, out var aRange);
        // In the picture's own orientation: y up.
        var aPhi = MathF.Atan2(1f - pV - aCentre.Y, pU - aCentre.X);
        var aSign = Clockwise ? -1f : 1f;
        var aDelta = (aPhi - aStart) * aSign;
        aDelta %= MathF.Tau;
        if (aDelta < 0f) aDelta += MathF.Tau;
        return aDelta <= aAmount * aRange + 1e-5f;
    }

    /// <summary>
    /// The wedge a backend clips a radial fill with, in the unit square (v down) and in the angle convention of a
    /// 2D canvas arc (radians, growing clockwise on screen): the centre, the start and end angles and whether the arc
    /// runs anticlockwise. A radius of 1.5 covers the square from any centre. False for the other methods.
    /// </summary>
    public bool TryGetRadialWedge(out Vector2 pCentre, out float pStartAngle, out float pEndAngle, out bool pAnticlockwise)
    {
        pCentre = default;
        pStartAngle = pEndAngle = 0f;
        pAnticlockwise = false;
        if (!IsRadial) return false;
        GetRadialFrame(out var aCentre, out var aStart, out var aRange);
        pCentre = new Vector2(aCentre.X, 1f - aCentre.Y);
        var aSweep = ClampedAmount * aRange;
        pStartAngle = -aStart;
        pAnticlockwise = !Clockwise;
        pEndAngle = Clockwise ? pStartAngle + aSweep : pStartAngle - aSweep;
        return true;
    }

    // Centre (y up), start angle (radians, counter-clockwise from +x, y up) and the full range of the sweep.
    private void GetRadialFrame(out Vector2 pCentre, out float pStart, out float pRange)
    {
        const float aDeg = MathF.PI / 180f;
        float aStartCw, aStartCcw;
        switch (Method)
        {
            case FillMethod.Radial90:
                pRange = MathF.PI / 2f;
                switch ((Origin90)Origin)
                {
                    case Origin90.TopLeft: pCentre = new(0f, 1f); aStartCw = 0f; aStartCcw = -90f; break;
                    case Origin90.TopRight: pCentre = new(1f, 1f); aStartCw = -90f; aStartCcw = 180f; break;
                    case Origin90.BottomRight: pCentre = new(1f, 0f); aStartCw = 180f; aStartCcw = 90f; break;
                    default: pCentre = new(0f, 0f); aStartCw = 90f; aStartCcw = 0f; break;
                }
                break;
            case FillMethod.Radial180:
                pRange = MathF.PI;
                switch ((Origin180)Origin)
                {
                    case Origin180.Left: pCentre = new(0f, 0.5f); aStartCw = 90f; aStartCcw = -90f; break;
                    case Origin180.Top: pCentre = new(0.5f, 1f); aStartCw = 0f; aStartCcw = 180f; break;
                    case Origin180.Right: pCentre = new(1f, 0.5f); aStartCw = -90f; aStartCcw = 90f; break;
                    default: pCentre = new(0.5f, 0f); aStartCw = 180f; aStartCcw = 0f; break;
                }
                break;
            default:
                pRange = MathF.Tau;
                pCentre = new(0.5f, 0.5f);
                aStartCw = aStartCcw = (Origin360)Origin switch
                {
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    Origin360.Left => 180f,
                    _ => -90f,
                };
                break;
        }
        pStart = (Clockwise ? aStartCw : aStartCcw) * aDeg;
    }
}
