using System.Runtime.CompilerServices;

namespace Game.Framework;

/// <summary>
/// Boxes for value payloads of a bus, used in turn, so that raising an event with a record allocates nothing: the
/// boxes are made with the ring and each is written again only after <see cref="Count"/> later payloads, more than a
/// frame raises.
/// A listener reads its payload (unboxes a copy) while it is delivered; a recorder may keep the box a while.
/// </summary>
public sealed class PayloadBoxes<T> where T : struct
{
    /// <summary>Boxes in the ring.</summary>
    public const int Count = 256;

    private readonly object[] mBoxes = new object[Count];
    private int mNext;

    public PayloadBoxes()
    {
        for (var i = 0; i < mBoxes.Length; i++) mBoxes[i] = default(T);
    }

    /// <summary>
    /// A box holding a copy of <paramref name="pValue"/>; with <paramref name="pPending"/> (the bus's undelivered
    /// events) at <see cref="Count"/> or more, a new box, so that no undelivered payload is written over.
    /// </summary>
    public object Box(in T pValue, int pPending)
    {
        if (pPending >= Count) return pValue;
        var aBox = mBoxes[mNext];
        mNext = (mNext + 1) % Count;
        Unsafe.Unbox<T>(aBox) = pValue;
        return aBox;
    }
}
