using Engine.Tests.Harness;
using Game.Framework;
using Xunit;

namespace Game.Tests.Framework;

public sealed class PayloadBoxesTests
{
    private readonly record struct Record(int Id, float Value);

    [Fact]
    public void Each_payload_is_a_copy_in_a_box_of_the_ring_kept_until_the_ring_comes_round_again()
    {
        var aBoxes = new PayloadBoxes<Record>();
        var aFirst = aBoxes.Box(new Record(1, 0.5f), 0);
        var aKept = new List<object> { aFirst };
        for (var i = 2; i <= PayloadBoxes<Record>.Count; i++) aKept.Add(aBoxes.Box(new Record(i, i), 0));

        // A full turn of the ring: every payload still reads as it was raised, each in a box of its own.
        Assert.Equal(new Record(1, 0.5f), (Record)aFirst);
        Assert.Equal(new Record(PayloadBoxes<Record>.Count, PayloadBoxes<Record>.Count), (Record)aKept[^1]);
        Assert.Equal(aKept.Count, aKept.Distinct(ReferenceEqualityComparer.Instance).Count());

        // The next payload takes the first box again, and boxing allocates nothing.
        Assert.Same(aFirst, aBoxes.Box(new Record(7, 7f), 0));
        Assert.Equal(new Record(7, 7f), (Record)aFirst);
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var i = 0; i < 100; i++) aBoxes.Box(new Record(i, 1f), 3);
        }));
    }

    [Fact]
    public void With_as_many_payloads_waiting_as_boxes_a_payload_takes_a_box_of_its_own()
    {
        var aBoxes = new PayloadBoxes<Record>();
        var aRing = aBoxes.Box(new Record(1, 1f), 0);
        var aOwn = aBoxes.Box(new Record(2, 2f), PayloadBoxes<Record>.Count);
        Assert.NotSame(aRing, aOwn);
        Assert.Equal(new Record(2, 2f), (Record)aOwn);
        // The ring's next box is the one after the first: the waiting payloads keep theirs.
        Assert.Equal(new Record(1, 1f), (Record)aRing);
        Assert.NotSame(aRing, aBoxes.Box(new Record(3, 3f), 0));
    }
}
