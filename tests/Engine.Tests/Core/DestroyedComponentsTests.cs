using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>
/// Components destroyed one a frame, a few together and in a burst of more than the runtime keeps before it clears
/// them out of its list of all components: that list and the first-found look-up never give a destroyed one, the live
/// ones stay in creation order, and no destroyed one steps, whether the list is cleared every frame or in batches.
/// </summary>
public sealed class DestroyedComponentsTests
{
    private sealed class Marker : Component
    {
        public int Id;
        public int StepsAfterDeath;
        public bool Gone;

        protected internal override void Step()
        {
            if (Gone) StepsAfterDeath++;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroyed_components_never_show_and_the_live_ones_keep_their_order(bool pSweepsAllEveryFrame)
    {
        using var aHost = new TestHost();
        aHost.Runtime.SweepsAllEveryFrame = pSweepsAllEveryFrame;
        var aMade = new List<Marker>();
        Marker Make() => aHost.Spawn<Marker>("m" + aMade.Count, m => { m.Id = aMade.Count; aMade.Add(m); });
        for (var i = 0; i < 700; i++) Make();
        aHost.Step();

        // Frame by frame: how many die (every third of those still alive, from the first), and how many are made.
        (int Die, int Make)[] aFrames =
        [
            (1, 0), (1, 0), (0, 3), (5, 0), (1, 1), (300, 2), (1, 0), (0, 0), (40, 40), (1, 0), (200, 0), (1, 5),
        ];
        foreach (var (aDie, aNew) in aFrames)
        {
            var aAlive = aMade.Where(static m => !m.Gone).ToList();
            for (var d = 0; d < aDie; d++)
            {
                var aVictim = aAlive[(3 * d) % aAlive.Count];
                if (aVictim.Gone) continue;
                aVictim.Gone = true;
                SceneObject.Destroy(aVictim.Object);
            }
            for (var n = 0; n < aNew; n++) Make();
            aHost.Step();

            // The look-up first: the list's own read clears it of the destroyed ones.
            var aExpected = aMade.Where(static m => !m.Gone).Select(static m => m.Id).ToList();
            Assert.Equal(aExpected[0], aHost.Runtime.FindComponent<Marker>()!.Id);
            Assert.Equal(aExpected[0], aHost.Runtime.FindComponent<Marker>(pIncludeInactive: true)!.Id);
            Assert.Equal(aExpected, aHost.Runtime.AllComponents.OfType<Marker>().Select(static m => m.Id).ToList());
        }
        Assert.All(aMade, static m => Assert.Equal(0, m.StepsAfterDeath));
    }
}
