namespace Game.Framework;

/// <summary>An integer hash.</summary>
public static class HashInt
{
    /// <summary>Thomas Wang's 32-bit integer hash.</summary>
    public static uint Hash32(uint seed)
    {
        unchecked
        {
            var aX = (seed ^ 61u) ^ (seed >> 16);
            aX *= 9u;
            aX ^= aX >> 4;
            aX *= 668265261u;
            aX ^= aX >> 15;
            return aX;
        }
    }
}
