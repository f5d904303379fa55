namespace Game.Framework;

/// <summary>
/// The frame order both frame animators share. The modes are numbered as both animators' enums: Loop 0, PingPong 1,
/// Once 2, ReverseOnce 3, ReverseLoop 4, ReversePingPong 5; 3 to 5 are the reverse modes. For 4 frames: Loop
/// 0 1 2 3 0 1 ...; PingPong 0 1 2 3 2 1 0 1 ...; Once 0 1 2 3 and stop; the reverse modes run the same from frame 3
/// downwards.
/// </summary>
internal static class FrameSequence
{
    internal const int Loop = 0;
    internal const int PingPong = 1;
    internal const int Once = 2;
    internal const int ReverseOnce = 3;
    internal const int ReverseLoop = 4;
    internal const int ReversePingPong = 5;

    internal static bool IsReverse(int pMode) => pMode is ReverseOnce or ReverseLoop or ReversePingPong;

    /// <summary>
    /// Moves on by one frame of <paramref name="pCount"/> (at least 1): adds the step to the index and turns, wraps or
    /// stops at the ends. Returns true when the animation stops on this frame (Once past the last frame, ReverseOnce
    /// before the first).
    /// </summary>
    internal static bool Advance(int pMode, int pCount, ref int pIx, ref int pIncr)
    {
        var aStops = false;
        pIx += pIncr;
        if (pIx > pCount - 1)
        {
            switch (pMode)
            {
                case Loop:
                    pIx = 0;
                    break;
                case PingPong:
                case ReversePingPong:
                    pIx = Math.Max(0, pCount - 2);
                    pIncr = -1;
                    break;
                case Once:
                    pIx = pCount - 1;
                    aStops = true;
                    break;
                default: // ReverseOnce, ReverseLoop
                    pIx = pCount - 1;
                    break;
            }
        }
        else if (pIx < 0)
        {
            switch (pMode)
            {
                case PingPong:
                case ReversePingPong:
                    pIx = 1;
                    pIncr = 1;
                    break;
                case ReverseOnce:
                    pIx = 0;
                    aStops = true;
                    break;
                case ReverseLoop:
                    pIx = pCount - 1;
                    break;
                default: // Loop, Once
                    pIx = 0;
                    break;
            }
        }
        pIx = Math.Clamp(pIx, 0, pCount - 1);
        return aStops;
    }
}
