using System.Numerics;
using Engine;
using Engine.Drawing;
using Game.Framework;
using Game.Match3;
using Game.Tests.Match3.Board;
using Xunit;

namespace Game.Tests.Match3.Spawner;

/// <summary>
/// A rune the spawner takes again from the board's pool after a life of its own is, once made, the rune a never used
/// copy is: the same components switched on, the same pictures, colours, looks and clips, the same tweens, places and
/// records, and the same draw commands in the frames after; whether its reset ran whole when it was taken, or its
/// pictures' part was done while it waited in the pool (readied) and the take did the rest.
/// </summary>
public sealed class PooledRuneTests
{
    private const string Box = "0000000\n0000000\n0000000\n0000000\n0000000\n0000000";
    private const string Drops = "ddddddd\n.......\n.......\n.......\n.......\nbbbbbbb";

    private static SpawnerRig Playing()
    {
        var aRig = new SpawnerRig(BoardText.Level(Box, Drops, pTop: 3, pLeft: 5));
        aRig.Play();
        aRig.Settle();
        return aRig;
    }

    /// <summary>Lives a rune may have had before it went back to the pool, the modifier of its new use, and whether it was readied in the pool.</summary>
    public static TheoryData<string, uint, bool> NewUses()
    {
        var aUses = new TheoryData<string, uint, bool>();
        foreach (var (aLife, aModifier) in Lives)
        {
            aUses.Add(aLife, aModifier, false);
            aUses.Add(aLife, aModifier, true);
        }
        return aUses;
    }

    private static readonly (string Life, uint Modifier)[] Lives =
    [
        ("faded in", 0u),
        ("matcher, selected, clipped, moving", 0u),
        ("bomb, disappearing", RuneModifiers.RUNEMODIF_BOMB),
        ("bomb, disappearing", 0u),
        ("shone once", 0u),
        ("matcher, selected, clipped, moving", RuneModifiers.RUNEMODIF_HORIZ_MATCHER),
        ("arrow with a highlight, bouncing", RuneModifiers.RUNEMODIF_BOMB),
        ("column clearer, disappeared at once", RuneModifiers.RUNEMODIF_CLEAR_ROW),
    ];

    [Theory]
    [MemberData(nameof(NewUses))]
    public void A_rune_taken_again_after_a_life_is_made_as_a_never_used_copy_is(string pLife, uint pNewModifier, bool pReadied)
    {
        using var aRig = Playing();
        var aSpawner = aRig.Spawner;
        GiveOverlays(aRig);
        var aId = aSpawner.mAllowedNormalRunes[0];
        var aLived = Live(aRig, pLife, aSpawner.mAllowedNormalRunes[1]);
        aRig.Board.mRunePool.Despawn(aLived.Object);
        // A rune with a highlight hung under it is never readied: switching the highlight off is the take's.
        if (pReadied) Assert.Equal(aLived.ParticleSystemChild is null, aLived.ReadyWhileParked());
        aRig.Host.Step();

        var aReused = aSpawner.CreateRune(aId, pNewModifier)!;
        Assert.Same(aLived, aReused);
        Assert.False(aReused.Readied);
        var aFresh = NeverUsed(aRig, aId, pNewModifier);

        Same(Snapshot(aFresh, pMade: true), Snapshot(aReused, pMade: true), "made");
        // The same next steps for both, in one place: a fall in and a fade, then rest.
        foreach (var aRune in new[] { aFresh, aReused })
        {
            aRune.SetPos(new Vector3(40f, 300f, 0f));
            aRune.SetState(Rune.State.Falling);
            aRune.mRuneData.mTimer = 0.2f;
            aRune.Fade(1f, 0.1f, 0f);
            aRune.Move(new Vector3(40f, 200f, 0f), 0.2f, 0f);
        }
        for (var aFrame = 0; aFrame < 30; aFrame++)
        {
            aRig.Host.Step();
            Same(Snapshot(aFresh), Snapshot(aReused), $"frame {aFrame}");
            Same(Commands(aRig, aFresh), Commands(aRig, aReused), $"frame {aFrame}'s commands");
        }
        Assert.NotEmpty(Commands(aRig, aReused));
    }

    /// <summary>
    /// Changes of the rune's pictures between two uses, with the renderer that must show the new use's main picture;
    /// made after the rune was readied in the pool, or on a rune not readied.
    /// </summary>
    public static TheoryData<string, bool> Changes()
    {
        var aChanges = new TheoryData<string, bool>();
        foreach (var aChange in new[] { "base child replaced", "base renderer replaced", "base animator gone" })
        {
            aChanges.Add(aChange, false);
            aChanges.Add(aChange, true);
        }
        return aChanges;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_new_use_shows_its_pictures_on_the_rune_s_children_as_they_are_now(string pChange, bool pReadied)
    {
        using var aRig = Playing();
        var aSpawner = aRig.Spawner;
        var aLived = Live(aRig, "faded in", aSpawner.mAllowedNormalRunes[1]);
        var aOldBase = aLived.ObjBaseSprite!;
        var aOldRenderer = aOldBase.GetComponent<SpriteRenderer>()!;
        aRig.Board.mRunePool.Despawn(aLived.Object);
        if (pReadied) Assert.True(aLived.ReadyWhileParked());
        SpriteRenderer? aShowing;
        switch (pChange)
        {
            case "base child replaced":
                var aChild = new SceneObject("Base2", aLived.Object);
                aShowing = aChild.AddComponent<SpriteRenderer>();
                aShowing.Enabled = false;
                aChild.AddComponent<SpriteAnimSimpleNx>();
                aLived.ObjBaseSprite = aChild;
                break;
            case "base renderer replaced":
                aOldRenderer.DestroySelf();
                aShowing = aOldBase.AddComponent<SpriteRenderer>();
                aShowing.Enabled = false;
                break;
            default:
                aOldBase.GetComponent<SpriteAnimSimpleNx>()!.DestroySelf();
                aShowing = null;
                break;
        }
        aRig.Host.Step();

        var aId = aSpawner.mAllowedNormalRunes[0];
        var aRune = aSpawner.CreateRune(aId, 0)!;
        Assert.Same(aLived, aRune);
        var aMain = aSpawner.mSpritesNormalRunes[aId]![0];
        if (aShowing is null)
        {
            // No animator on the base: nothing shows the main picture, and the old renderer stays dark.
            Assert.False(aOldRenderer.Enabled);
            Assert.Null(aRune.mSprAnim);
        }
        else
        {
            Assert.True(aShowing.Enabled);
            Assert.Same(aMain, aShowing.Sprite);
            Assert.Same(aShowing, aRune.mSpriteRenderer);
            if (pChange == "base child replaced") Assert.False(aOldRenderer.Enabled);
        }
    }

    /// <summary>
    /// A readied rune switched on by another way than the spawner's take (a bare spawn of the board's pool) and given a
    /// life there is no longer readied once given back: the spawner's next take resets it whole, and it is made as a
    /// never used copy is.
    /// </summary>
    [Fact]
    public void A_readied_rune_used_by_a_bare_spawn_is_reset_whole_at_its_next_take()
    {
        using var aRig = Playing();
        var aSpawner = aRig.Spawner;
        var aLived = Live(aRig, "faded in", aSpawner.mAllowedNormalRunes[1]);
        aRig.Board.mRunePool.Despawn(aLived.Object);
        Assert.True(aLived.ReadyWhileParked());

        var aBare = aRig.Board.mRunePool.Spawn(aSpawner.Object);
        Assert.Same(aLived.Object, aBare);
        aLived.SetSprites(aSpawner.mSpritesNormalRunes[aSpawner.mAllowedNormalRunes[1]], null, null);
        aLived.Select();
        aLived.Fade(1f, 0.05f, 0f);
        aRig.Host.Step(5);
        aRig.Board.mRunePool.Despawn(aBare);
        Assert.False(aLived.Readied);
        aRig.Host.Step();

        var aId = aSpawner.mAllowedNormalRunes[0];
        var aReused = aSpawner.CreateRune(aId, 0u)!;
        Assert.Same(aLived, aReused);
        Same(Snapshot(NeverUsed(aRig, aId, 0u), pMade: true), Snapshot(aReused, pMade: true), "made");
    }

    private static void GiveOverlays(SpawnerRig pRig)
    {
        var aSprites = pRig.Host.Runtime.Drawing.Sprites;
        foreach (var aModifier in new[] { RuneModifiers.RUNEMODIF_VERT_MATCHER, RuneModifiers.RUNEMODIF_HORIZ_MATCHER, RuneModifiers.RUNEMODIF_CLEAR_COLUMN, RuneModifiers.RUNEMODIF_CLEAR_ROW, RuneModifiers.RUNEMODIF_BOMB })
        {
            pRig.Spawner.mSpritesRuneModif[aModifier] = [aSprites.AddImage($"overlay{aModifier}", 56, 56).Get(0)!];
        }
    }

    private static Rune Live(SpawnerRig pRig, string pLife, int pId)
    {
        var aSpawner = pRig.Spawner;
        Rune aRune;
        switch (pLife)
        {
            case "faded in":
                aRune = aSpawner.CreateRune(pId, 0)!;
                aRune.Fade(1f, 0.1f, 0f);
                pRig.Host.Step(10);
                break;
            case "matcher, selected, clipped, moving":
                aRune = aSpawner.CreateRune(pId, RuneModifiers.RUNEMODIF_VERT_MATCHER)!;
                aRune.Select();
                aRune.SetClip(new SceneObject("Clip", pRig.Spawner.Object).AddComponent<SpriteMask>());
                aRune.Move(new Vector3(0f, -100f, 0f), 0.5f, 0f);
                pRig.Host.Step(4);
                break;
            case "shone once":
                aRune = aSpawner.CreateRune(pId, 0)!;
                aRune.Fade(1f, 0.05f, 0f);
                pRig.Host.Step(5);
                aRune.ShineOnce(0.01f);
                pRig.Host.Step(30);
                break;
            case "bomb, disappearing":
                aRune = aSpawner.CreateRune(pId, RuneModifiers.RUNEMODIF_BOMB)!;
                aRune.Fade(1f, 0.05f, 0f);
                pRig.Host.Step(5);
                aRune.Disappear(0.4f);
                pRig.Host.Step(30);
                break;
            case "arrow with a highlight, bouncing":
                aRune = aSpawner.CreateRune(pId, RuneModifiers.RUNEMODIF_CLEAR_COLUMN)!;
                aRune.Fade(1f, 0.05f, 0f);
                aRune.ParticleSystemChild = new SceneObject("Highlight", aRune.Object);
                aRune.InitFxEndFall(0.1f, true);
                aRune.MoveSwapping(new Vector3(56f, 0f, 0f), 0.3f, 0f, pIsUpper: true);
                pRig.Host.Step(3);
                break;
            default:
                aRune = aSpawner.CreateRune(pId, RuneModifiers.RUNEMODIF_CLEAR_COLUMN)!;
                aRune.Fade(1f, 0.05f, 0f);
                pRig.Host.Step(5);
                aRune.Disappear(0f);
                break;
        }
        return aRune;
    }

    /// <summary>A rune made by the spawner from a copy that was never used: the parked ones with earlier lives are taken and kept aside.</summary>
    private static Rune NeverUsed(SpawnerRig pRig, int pId, uint pModifier)
    {
        var aMark = new SceneObject("Mark").CreationIndex;
        for (var i = 0; i < 500; i++)
        {
            var aRune = pRig.Spawner.CreateRune(pId, pModifier)!;
            if (aRune.Object.CreationIndex > aMark) return aRune;
        }
        throw new InvalidOperationException("the pool handed out no new copy");
    }

    private static void Same(string[] pFresh, string[] pReused, string pWhen)
    {
        for (var i = 0; i < Math.Min(pFresh.Length, pReused.Length); i++)
        {
            Assert.True(pFresh[i] == pReused[i], $"{pWhen}: never used \"{pFresh[i]}\", reused \"{pReused[i]}\"");
        }
        Assert.True(pFresh.Length == pReused.Length, $"{pWhen}: {pFresh.Length} lines never used, {pReused.Length} reused");
    }

    private static string[] Snapshot(Rune pRune, bool pMade = false)
    {
        var aLines = new List<string>
        {
            $"data {pRune.mRuneData} timer {pRune.mRuneData.mTimer} pulse {pRune.mRuneData.mCanPulseSize} target {pRune.mRuneData.mPosTarget} other {pRune.mRuneData.mOtherRuneID} props {pRune.mRuneData.mProps}",
            $"tween timer {pRune.mTweenTimer} tweening {pRune.IsTweening()} bounce {pRune.mEndFall.mFxEndFallDisplay} quality {pRune.mGraphicsQuality}",
            $"clip {pRune.Clip?.Name} particle {pRune.ParticleSystemChild?.Name} rest {pRune.mRestIndex >= 0} asleep {pRune.StepsAsleep}",
            $"anims {Name(pRune, pRune.mSprAnim)} {Name(pRune, pRune.mSprAnimShine)} {Name(pRune, pRune.mSprAnimSmallSprite)}",
        };
        // The rune and its own pictures; an object left under it (a highlight switched off by the reset) is a
        // passenger of its own, not part of the rune.
        Describe(pRune.Object, "", aLines, pMade);
        foreach (var aPicture in new[] { pRune.ObjBaseSprite, pRune.ObjSmallSprite, pRune.ObjShine }) Describe(aPicture!, "/Rune", aLines, pMade);
        return [.. aLines];
    }

    private static string Name(Rune pRune, Component? pComponent) =>
        pComponent is null ? "-" : ReferenceEquals(pComponent.Object, pRune.Object) ? "own" : pComponent.Object.Name;

    private static void Describe(SceneObject pObject, string pPath, List<string> pLines, bool pMade)
    {
        var aPath = pPath + "/" + pObject.Name;
        // A picture's place and turn are the new use's once it shows; a dark one keeps those of its last use. Its
        // size is the new use's even while dark: a later flash or overlay shows it at that size.
        var aShows = pPath.Length == 0 || pObject.GetComponent<SpriteRenderer>() is { Enabled: true };
        pLines.Add(aShows
            ? $"{aPath} active {pObject.ActiveSelf} at {pObject.LocalPosition} turn {pObject.LocalEulerAngles} scale {pObject.LocalScale} tweening {pObject.IsTweening}"
            : $"{aPath} active {pObject.ActiveSelf} dark scale {pObject.LocalScale} tweening {pObject.IsTweening}");
        foreach (var aComponent in pObject.Components)
        {
            var aLine = $"{aPath} {aComponent.GetType().Name} on {aComponent.Enabled} asleep {aComponent.StepsAsleep}";
            // Right after the making, a dark renderer's alpha and look and a dark animator's mode are those the new
            // use starts from when it switches them on (a fade in starts from each picture's own alpha).
            if (pMade && aComponent is SpriteRenderer aAnyRenderer) aLine += $" alpha {aAnyRenderer.Color.A} look {aAnyRenderer.Material.Name}";
            if (pMade && aComponent is SpriteAnimSimpleNx aAnyAnim) aLine += $" mode {aAnyAnim.AnimMode} dark at end {aAnyAnim.mAutoSetAlphaToZero}";
            // A renderer or animator switched off shows nothing: what it last showed is not the new use's.
            if (aComponent is SpriteRenderer { Enabled: true } aRenderer)
            {
                aLine += $" sprite {aRenderer.Sprite?.Name} colour {aRenderer.Color} look {aRenderer.Material.Name} mask {aRenderer.Mask?.Name} order {aRenderer.SortingOrder}";
            }
            if (aComponent is SpriteAnimSimpleNx { Enabled: true } aAnim)
            {
                aLine += $" frames {aAnim.mSprArray?.Length} first {aAnim.mSprArray?[0].Name} playing {aAnim.IsAnimating()} mode {aAnim.AnimMode} time {aAnim.SpriteDisplayTime} dark at end {aAnim.mAutoSetAlphaToZero}";
            }
            pLines.Add(aLine);
        }
    }

    /// <summary>The frame's commands of the rune's own pictures, in the frame's order, each named by its picture's object instead of its owner.</summary>
    private static string[] Commands(SpawnerRig pRig, Rune pRune)
    {
        var aLines = new List<string>();
        foreach (var aCommand in pRig.Host.Runtime.Drawing.Frame.Commands)
        {
            if (aCommand.Owner is not { } aOwner || !IsUnder(aOwner.Object, pRune.Object)) continue;
            var aNamed = aCommand;
            aNamed.Owner = null;
            aLines.Add($"{aOwner.Object.Name}: {aNamed.Kind} {aNamed.Layer} {aNamed.Order} {aNamed.TextureId} {aNamed.SourceRect} {aNamed.Transform} {aNamed.Color} {aNamed.Material} {aNamed.Blend} {aNamed.HasClip} {aNamed.Clip}");
        }
        return [.. aLines];
    }

    private static bool IsUnder(SceneObject pObject, SceneObject pTop)
    {
        for (var aAt = pObject; aAt is not null; aAt = aAt.Parent)
        {
            if (ReferenceEquals(aAt, pTop)) return true;
        }
        return false;
    }
}
