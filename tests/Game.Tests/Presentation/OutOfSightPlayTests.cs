using System.Reflection;
using Engine;
using Engine.Drawing;
using Game.Presentation;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>
/// The effects that pass by what cannot be seen (the tosses flying on aside below the screen, the trails whose head is
/// out of sight left unworked when no segment can reach into view) over a whole shipped level, its end's fireworks
/// included: every frame's commands, every sound, the level's events and its result must be those of the same play with
/// every toss moved and every trail's segment worked out and culled on its own.
/// </summary>
public sealed class OutOfSightPlayTests
{
    private static readonly FieldInfo sCullsWhole = typeof(TrailRenderer).GetField("mCullsWhole", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("TrailRenderer has no switch for its whole-line culling.");

    [Fact]
    public void The_busiest_level_plays_the_same_with_its_effects_out_of_sight_passed_by()
    {
        var aSeen = new HashSet<string>();
        var aCut = PlayedLevel.Play(4, 0, static _ => { }, r => Note(r, aSeen));
        var aFull = PlayedLevel.Play(4, 0, static _ => { }, static r => FullPath(r));

        // The play reached what the cuts are for: tosses out of sight and arrows flown off the screen.
        Assert.Contains("toss aside", aSeen);
        Assert.Contains("trail head out of sight", aSeen);
        PlayedLevel.AssertSame(aFull, aCut);
    }

    /// <summary>Every toss and trail of the effects service (in play or parked, made ahead or not) on the full path.</summary>
    private static void FullPath(Runtime pRuntime) => Walk(VisualEffectsManagerKv._mInstance?.Object, static o =>
    {
        if (o.GetComponent<EffectSquareToss>() is { } aToss) aToss.mRestsOutOfSight = false;
        if (o.GetComponent<TrailRenderer>() is { } aTrail) sCullsWhole.SetValue(aTrail, false);
    });

    private static void Note(Runtime pRuntime, HashSet<string> pSeen)
    {
        var aVisible = pRuntime.Drawing.GetView(RenderPass.World).VisibleBox;
        Walk(VisualEffectsManagerKv._mInstance?.Object, o =>
        {
            if (o.GetComponent<EffectSquareToss>() is { IsOutOfSight: true }) pSeen.Add("toss aside");
            if (o.ActiveInHierarchy && o.GetComponent<TrailRenderer>() is { PointCount: > 1 } aTrail && !aVisible.Contains(aTrail.GetPoint(0)))
                pSeen.Add("trail head out of sight");
        });
    }

    private static void Walk(SceneObject? pObject, Action<SceneObject> pVisit)
    {
        if (pObject is null) return;
        pVisit(pObject);
        var aChildren = pObject.Children;
        for (var i = 0; i < aChildren.Count; i++) Walk(aChildren[i], pVisit);
    }
}
