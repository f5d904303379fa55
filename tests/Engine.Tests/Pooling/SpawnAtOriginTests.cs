using System.Numerics;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Pooling;

/// <summary>
/// A copy spawned at its parent's origin sits at local place zero, where the parent's own world place is, whether it
/// is new, made ahead or taken again; the hook given for the time before it is switched on runs only on a copy taken
/// again, while it is still off, and what it switches off there is not switched on by the spawn.
/// </summary>
public sealed class SpawnAtOriginTests
{
    private sealed class HookCounter : Component
    {
        public int EnabledHooks;

        protected internal override void OnEnabled() => EnabledHooks++;
    }

    private static Prefab Template() => new("Copy", o =>
    {
        o.AddComponent<HookCounter>();
        new SceneObject("Picture", o).AddComponent<HookCounter>();
    });

    /// <summary>Where the parent stands (place, turn, scale) and how the copy comes: new, made ahead or taken again.</summary>
    public static TheoryData<string, Vector3, float, float> Cases() => new()
    {
        { "new", new Vector3(100f, -40f, 2f), 0f, 1f },
        { "made ahead", new Vector3(100f, -40f, 2f), 30f, 2f },
        { "taken again", new Vector3(100f, -40f, 2f), 0f, 1f },
        { "taken again", new Vector3(-333.3f, 71.7f, 0f), 45f, 0.5f },
        { "taken again", new Vector3(12.5f, 0.1f, -3f), 90f, 3f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_copy_at_its_parent_s_origin_sits_where_the_parent_is_and_the_hook_before_switching_on_runs_only_on_one_taken_again(
        string pHow, Vector3 pAt, float pTurn, float pScale)
    {
        using var aHost = new TestHost();
        var aPool = aHost.Runtime.Pool;
        var aTemplate = Template();
        var aGrand = new SceneObject("Grand") { LocalPosition = new Vector3(7f, 9f, 1f), LocalScale = new Vector3(2f, 2f, 1f) };
        var aParent = new SceneObject("Parent", aGrand) { LocalPosition = pAt, LocalEulerAngles = new Vector3(0f, 0f, pTurn), LocalScale = new Vector3(pScale, pScale, 1f) };
        SceneObject? aEarlier = null;
        if (pHow == "made ahead") Assert.Equal(0, aPool.Prepare(aTemplate, 1, 1));
        if (pHow == "taken again")
        {
            // Its last life elsewhere, moved away from its origin.
            aEarlier = aPool.Spawn(aTemplate, new Vector3(-500f, 500f, 0f));
            aEarlier.LocalPosition = new Vector3(3f, 4f, 5f);
            aHost.Step();
            aPool.Despawn(aEarlier);
            aHost.Step();
        }
        var aCalls = new List<(string Name, bool Active)>();
        var aCopy = aPool.SpawnAtOrigin(aTemplate, aParent, o =>
        {
            aCalls.Add((o.Name, o.ActiveInHierarchy));
            o.Find("Picture")!.GetComponent<HookCounter>()!.Enabled = false;
        });

        if (aEarlier is not null) Assert.Same(aEarlier, aCopy);
        Assert.Same(aParent, aCopy.Parent);
        Assert.True(aCopy.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, aCopy.LocalPosition);
        // The parent's world place, worked out by hand: the grand parent doubles and moves it.
        var aWorld = new Vector3(7f + 2f * pAt.X, 9f + 2f * pAt.Y, 1f + pAt.Z);
        Assert.Equal(aWorld.X, aCopy.Position.X, 3);
        Assert.Equal(aWorld.Y, aCopy.Position.Y, 3);
        Assert.Equal(aWorld.Z, aCopy.Position.Z, 3);
        var aPicture = aCopy.Find("Picture")!.GetComponent<HookCounter>()!;
        if (pHow == "taken again")
        {
            Assert.Equal([("Copy", false)], aCalls);
            // Switched on in its first life only: the spawn did not switch it on again.
            Assert.False(aPicture.Enabled);
            Assert.Equal(1, aPicture.EnabledHooks);
            Assert.Equal(2, aCopy.GetComponent<HookCounter>()!.EnabledHooks);
        }
        else
        {
            Assert.Empty(aCalls);
            Assert.True(aPicture.Enabled);
            Assert.Equal(1, aPicture.EnabledHooks);
        }
    }
}
