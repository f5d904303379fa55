using Engine.Physics;
using Engine.Tests.Harness;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

/// <summary>
/// A world in which no collider can touch another skips its steps until something changes; every change that can
/// let two colliders touch (a layer, the layer matrix, a collider or its object switched on, a new collider) is seen
/// in the very next step, and a contact that ends in a quiet world is reported as before.
/// </summary>
public sealed class PhysicsQuietStepTests
{
    // Layers 3 and 4 touch neither themselves nor each other; layer 5 touches every layer.
    private const int LayerA = 3, LayerB = 4, LayerOther = 5;

    public enum Change
    {
        LayerMoved,
        MatrixOpened,
        ColliderSwitchedOn,
        ObjectActivated,
        ColliderAdded,
    }

    [Theory]
    [InlineData(Change.LayerMoved)]
    [InlineData(Change.MatrixOpened)]
    [InlineData(Change.ColliderSwitchedOn)]
    [InlineData(Change.ObjectActivated)]
    [InlineData(Change.ColliderAdded)]
    public void A_change_in_a_quiet_world_is_seen_in_the_next_step(Change pChange)
    {
        using var aHost = new TestHost();
        var aPhysics = aHost.Runtime.Physics;
        aPhysics.IgnoreLayerCollision(LayerA, LayerB);
        aPhysics.IgnoreLayerCollision(LayerA, LayerA);
        aPhysics.IgnoreLayerCollision(LayerB, LayerB);
        var aLines = new List<string>();
        var aA = Box("A", 0, 0, 20, 20);
        aA.Object.Layer = LayerA;
        aA.Object.AddComponent<ContactJournal>().Lines = aLines;
        var aB = pChange == Change.ColliderAdded ? null : Box("B", 5, 0, 20, 20);
        if (aB is not null)
        {
            aB.Object.Layer = pChange is Change.LayerMoved or Change.MatrixOpened ? LayerB : LayerOther;
            if (pChange == Change.ColliderSwitchedOn) aB.Enabled = false;
            if (pChange == Change.ObjectActivated) aB.Object.SetActive(false);
        }
        // Many quiet steps: nothing touches.
        aHost.Step(30);
        Assert.Empty(aLines);
        Assert.True(aPhysics.IsQuiet);

        switch (pChange)
        {
            case Change.LayerMoved:
                aB!.Object.Layer = LayerOther;
                break;
            case Change.MatrixOpened:
                aPhysics.IgnoreLayerCollision(LayerA, LayerB, false);
                break;
            case Change.ColliderSwitchedOn:
                aB!.Enabled = true;
                break;
            case Change.ObjectActivated:
                aB!.Object.SetActive(true);
                break;
            case Change.ColliderAdded:
                Box("B", 5, 0, 20, 20).Object.Layer = LayerOther;
                break;
        }
        var aFrame = aHost.Runtime.Time.FrameCount + 1;
        aHost.Step(1);
        Assert.Equal(new[] { $"{aFrame} A collision enter B" }, aLines);
    }

    [Fact]
    public void A_contact_ends_when_its_collider_is_switched_off_and_the_world_goes_quiet_after()
    {
        using var aHost = new TestHost();
        var aLines = new List<string>();
        var aA = Box("A", 0, 0, 20, 20);
        aA.Object.AddComponent<ContactJournal>().Lines = aLines;
        var aB = Box("B", 5, 0, 20, 20);
        // Alone, A touches nothing: its layer does not touch itself.
        aHost.Runtime.Physics.IgnoreLayerCollision(0, 0);
        aB.Object.Layer = LayerOther;
        aHost.Step(3);
        aB.Enabled = false;
        var aFrame = aHost.Runtime.Time.FrameCount + 1;
        aHost.Step(20);
        Assert.True(aHost.Runtime.Physics.IsQuiet);
        aB.Enabled = true;
        aHost.Step(1);
        Assert.Equal(new[] { "1 A collision enter B", $"{aFrame} A collision exit B", $"{aFrame + 20} A collision enter B" }, aLines);
        Assert.Equal(1, aHost.Runtime.Physics.ContactCount);
    }
}
