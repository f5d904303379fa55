/*
 * Builds the object that carries the visual-effect service and fills its template fields with
 * prefabs. Each prefab pairs a name with a callback that adds renderers, particle systems and one
 * effect component to an empty object. `Build` only stores these callbacks; the art is looked up
 * when a callback runs, so the board art must be loaded by then. The callbacks share a few
 * helpers: `Particles` sets the common defaults, `OneShot` turns them into a single burst, and
 * `Sparks`, `Flash` and `Burst` build on that. What varies per spawn, such as tint, text, target
 * or rune picture, is set later by `VisualEffectsManagerKv` on the spawned copy.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Match3;

namespace Game.Presentation;

/// <summary>
/// The object templates of the visual-effect service in the "Game" scene, drawn from the effect sheet of the board
/// art ("effect/..." sets) and the rune and square pictures the effects carry at their spawn. Their particle systems
/// wait for their effect to play them (none plays when activated). Sorting orders lie above the runes and covers.
/// </summary>
public static class VisualEffectTemplates
{
    public const string ServiceName = nameof(VisualEffectsManagerKv);

    /// <summary>The event the rune-lock filler raises 0.2 s after it lands; the board's handler lowers the lock counters.</summary>
    public const string FillerEvent = "RuneLockCounterReduce";

    /// <summary>The pop-up terms by index: start of play, chains of 4, 7 and 11.</summary>
    public static readonly string[] PopUpTerms = ["PopUp_PlayStarts", "PopUp_Chain4", "PopUp_Chain7", "PopUp_Chain11"];

    /// <summary>
    /// Effects use offsets from -1 to +3 around this value: flash picture, particles, trails,
    /// arrows and bolts, then the filler. The step of 20 to `OrderPopUps` keeps them all below the
    /// pop-ups, so a new offset must stay well under 20.
    /// </summary>
    public const int OrderEffects = BoardPrefabs.OrderSquareCover + 20;
    public const int OrderPopUps = OrderEffects + 20;

    /// <summary>Makes the service's object with its templates and targets.</summary>
    public static VisualEffectsManagerKv Build(SceneObject? pMovesText, RectTransform? pStarEssenceRemaining)
    {
        var aService = new SceneObject(ServiceName).AddComponent<VisualEffectsManagerKv>();
        aService.mMovesText = pMovesText;
        aService.mStarEssenceRemaining = pStarEssenceRemaining;
        // The manager's `AheadTable` caches the template references on its first use and compares
        // them by reference, so every template has to be assigned before the first
        // `MakeCopiesAhead`, and a prefab swapped in later would not be prepared.
        aService.RuneExplodesTemplate = new Prefab("RuneExplodes", o => Burst(o, 1f, Sprite("effect/ring"), Sprite("effect/smoke"), Sprite("effect/shard")));
        aService.RuneExplodesBIGTemplate = new Prefab("RuneExplodesBIG", o => Burst(o, 1.8f, Sprite("effect/ring"), Sprite("effect/smoke"), Sprite("effect/shard")));
        aService.LavaSquareExplodesTemplate = new Prefab("LavaSquareExplodes", o => Burst(o, 1.2f, Sprite("effect/ember"), Sprite("effect/smoke"), Sprite("effect/ember")));
        aService.RowColumnDestroyerTemplate = new Prefab("RowColumnDestroyer", BuildArrow);
        aService.ColorDestroyerTemplate = new Prefab("ColorDestroyer", BuildBolt);
        aService.SquareTossTemplate = new Prefab("SquareToss", BuildToss);
        aService.MatchMadeLifeTemplate = new Prefab("MatchMadeLife", BuildLifeText);
        aService.StarEssenceTemplate = new Prefab("StarEssence", BuildStarEssence);
        aService.RunelockFillerTemplate = new Prefab("RunelockFiller", BuildFiller);
        aService.CollisionEffectTemplate = new Prefab("CollisionEffect", o => Sparks(o, Sprite("effect/spark"), 14, 160f, Color.White));
        aService.SparksRecoilTemplate = new Prefab("SparksRecoil", o => Sparks(o, Sprite("effect/spark"), 8, 120f, new Color(1f, 0.85f, 0.5f, 1f)));
        aService.StarEssenceCoverRemovedTemplate = new Prefab("StarEssenceCoverRemoved", o => Sparks(o, Sprite("effect/dot"), 16, 90f, new Color(1f, 0.85f, 0.3f, 1f)));
        aService.RunelockUnlockedTemplate = new Prefab("RunelockUnlocked", o => Flash(o, Sprite("effect/unlock"), Sprite("effect/spark")));
        aService.SpecialRuneSpawnTemplate = new Prefab("SpecialRuneSpawn", o => Flash(o, Sprite("effect/glow"), Sprite("effect/dot")));
        aService.mLightning = new Prefab("Lightning", BuildLightning);
        aService.mShuffleEffects = new Prefab("ShuffleEffects", BuildShuffle);
        // The list order is the pop-up index: `SetPopUpTxt` picks offset, scale and tweens by the
        // same number, so reordering the terms would pair a text with another one's animation.
        for (var i = 0; i < PopUpTerms.Length; i++)
        {
            // Copied into a local because the callback runs after the loop. A callback that read
            // `PopUpTerms[i]` itself would share the one loop variable, by then 4, and index past
            // the end.
            var aTerm = PopUpTerms[i];
            aService.mPopTxtList.Add(new Prefab("PopUp" + i, o => BuildPopUp(o, aTerm)));
        }
        return aService;
    }

    /// <summary>
    /// A frame past the end of the set, or an empty set, gives null rather than an exception, so
    /// callers must accept a missing picture.
    /// </summary>
    private static Sprite? Sprite(string pSet, int pFrame = 0)
    {
        var aFrames = BoardArt.Frames(pSet);
        return pFrame < aFrames.Length ? aFrames[pFrame] : null;
    }

    /// <summary>
    /// The shared base of the particle systems here. It leaves rate, speed, size and lifetime to
    /// the caller, and anything set after the call overrides these defaults.
    /// </summary>
    private static ParticleSystem Particles(SceneObject pParent, string pName, Sprite? pSprite, int pOrder)
    {
        var aSystem = new SceneObject(pName, pParent).AddComponent<ParticleSystem>();
        aSystem.PlayOnAwake = false;
        aSystem.Sprite = pSprite;
        aSystem.SortingOrder = pOrder;
        aSystem.WorldSpace = true;
        aSystem.EndAlpha = 0f;
        return aSystem;
    }

    /// <summary>A one-shot burst of <paramref name="pCount"/> particles.</summary>
    private static ParticleSystem OneShot(SceneObject pParent, string pName, Sprite? pSprite, int pCount, float pSpeed, float pSize, float pLife)
    {
        var aSystem = Particles(pParent, pName, pSprite, OrderEffects);
        aSystem.Looping = false;
        aSystem.Duration = pLife;
        // With no steady emission the burst at time zero is the only source of particles, and the
        // cap equals its count so the whole burst fits.
        aSystem.EmissionRate = 0f;
        aSystem.AddBurst(0f, pCount);
        aSystem.MaxParticles = pCount;
        // Speeds spread from 40% of the given value up to all of it, sizes and lifetimes from 60%.
        // The collision sparks, given 160, 14 and 0.5, get speeds of 64 to 160, sizes of 8.4 to 14
        // and lives of 0.3 to 0.5 s.
        aSystem.StartSpeed = new FloatRange(pSpeed * 0.4f, pSpeed);
        aSystem.StartSize = new FloatRange(pSize * 0.6f, pSize);
        aSystem.StartLifetime = new FloatRange(pLife * 0.6f, pLife);
        return aSystem;
    }

    /// <summary>The bomb bursts: a shock ring, rune rings, smoke and flying chips, all of them tinted by the rune.</summary>
    private static void Burst(SceneObject pObject, float pSize, Sprite? pRing, Sprite? pSmoke, Sprite? pChip)
    {
        var aEffect = pObject.AddComponent<PEffectMatchMade>();
        // One particle with speed 0, so the ring stays at the centre.
        var aShock = OneShot(pObject, "ShockWave", pRing, 1, 0f, 90f * pSize, 0.35f);
        aShock.EndSize = 2.5f;
        aEffect.ObjShockWave = aShock.Object;
        // The cast drops the fraction: at size 1.8 the 6 rings become 10 (from 10.8) and the 14
        // chips become 25 (from 25.2).
        aEffect.ObjCircularRune = OneShot(pObject, "CircularRune", pRing, (int)(6 * pSize), 60f * pSize, 30f, 0.6f).Object;
        aEffect.ObjSmoke = OneShot(pObject, "Smoke", pSmoke, (int)(10 * pSize), 70f * pSize, 40f * pSize, 0.9f).Object;
        aEffect.ObjRandomRune1 = OneShot(pObject, "RandomRune", pChip, (int)(14 * pSize), 260f * pSize, 14f, 0.7f).Object;
    }

    /// <summary>
    /// The particles live at most 0.5 s, which is also the lightning's despawn delay in the
    /// manager; a longer life here would be cut off there.
    /// </summary>
    private static void Sparks(SceneObject pObject, Sprite? pSprite, int pCount, float pSpeed, Color pColour)
    {
        var aSystem = OneShot(pObject, "Sparks", pSprite, pCount, pSpeed, 14f, 0.5f);
        aSystem.StartColor = pColour;
        aSystem.Blend = BlendMode.Additive;
        pObject.AddComponent<PeffectCollision>().ObjParticleSystem = aSystem.Object;
    }

    /// <summary>A picture that shows where something opened or appeared, with a few particles round it.</summary>
    private static void Flash(SceneObject pObject, Sprite? pPicture, Sprite? pParticle)
    {
        var aRenderer = pObject.AddComponent<SpriteRenderer>();
        aRenderer.Sprite = pPicture;
        // One below the particles, so the sparks draw over the picture.
        aRenderer.SortingOrder = OrderEffects - 1;
        aRenderer.Blend = BlendMode.Additive;
        aRenderer.Color = new Color(1f, 0.95f, 0.8f, 0.8f);
        Sparks(pObject, pParticle, 10, 70f, Color.White);
    }

    private static void BuildArrow(SceneObject pObject)
    {
        // The manager switches off collisions between this layer and every layer but the squares',
        // so an arrow left on another layer would lose that filter.
        pObject.Layer = VisualEffectsManagerKv.ArrowLayer;
        var aRenderer = pObject.AddComponent<SpriteRenderer>();
        aRenderer.SortingOrder = OrderEffects + 2;
        // Starts invisible and without a sprite; the four frames go to the effect component below.
        // The manager later reads this renderer's bounds to fit a trigger, and uses a 16 by 16 box
        // when they are empty.
        aRenderer.Alpha = 0f;
        var aTrail = pObject.AddComponent<TrailRenderer>();
        aTrail.SortingOrder = OrderEffects + 1;
        aTrail.StartWidth = 12f;
        aTrail.TimeToLive = 0.25f;
        aTrail.StartColor = new Color(0.75f, 0.9f, 1f, 0.8f);
        var aSmoke = Particles(pObject, "Smoke", Sprite("effect/smoke"), OrderEffects);
        // With a zero rate and no burst, the system emits nothing as set up here, even though it
        // is started at the end.
        aSmoke.EmissionRate = 0f;
        aSmoke.StartLifetime = new FloatRange(0.3f, 0.6f);
        aSmoke.StartSpeed = new FloatRange(5f, 20f);
        aSmoke.StartSize = new FloatRange(16f, 28f);
        aSmoke.StartColor = new Color(0.8f, 0.9f, 1f, 0.5f);
        aSmoke.MaxParticles = 40;
        var aArrow = pObject.AddComponent<PeffectRowColDestroyer>();
        aArrow.ObjSmoke = aSmoke.Object;
        aArrow.mArrows = [Sprite("effect/arrow", 0), Sprite("effect/arrow", 1), Sprite("effect/arrow", 2), Sprite("effect/arrow", 3)];
        aArrow.mTrailRenderer = aTrail;
        aSmoke.Play();
    }

    private static void BuildBolt(SceneObject pObject)
    {
        var aRenderer = pObject.AddComponent<SpriteRenderer>();
        aRenderer.Sprite = Sprite("effect/bolt");
        aRenderer.SortingOrder = OrderEffects + 2;
        aRenderer.Blend = BlendMode.Additive;
        var aTrail = pObject.AddComponent<TrailRenderer>();
        aTrail.SortingOrder = OrderEffects + 1;
        aTrail.StartWidth = 10f;
        aTrail.TimeToLive = 0.2f;
        var aSmoke = Particles(pObject, "Smoke", Sprite("effect/smoke"), OrderEffects);
        // Rate times longest life gives the number alive at once: 30 × 0.4 = 12, under the cap of
        // 20. The shards below reach 20 × 0.5 = 10 under 12. Raise the cap along with either
        // factor, or emission will hit it.
        aSmoke.EmissionRate = 30f;
        aSmoke.StartLifetime = new FloatRange(0.2f, 0.4f);
        aSmoke.StartSpeed = new FloatRange(5f, 25f);
        aSmoke.MaxParticles = 20;
        var aRunes = Particles(pObject, "RandomRune", Sprite("effect/shard"), OrderEffects);
        aRunes.EmissionRate = 20f;
        aRunes.StartLifetime = new FloatRange(0.2f, 0.5f);
        aRunes.MaxParticles = 12;
        var aCircles = OneShot(pObject, "CircularRune", Sprite("effect/ring"), 2, 10f, 24f, 0.4f);
        var aBolt = pObject.AddComponent<PeffectColorDestroyer>();
        aBolt.ObjSmoke = aSmoke.Object;
        aBolt.ObjRandomRune = aRunes.Object;
        aBolt.ObjCircularRune = aCircles.Object;
        aBolt.mTrailRenderer = aTrail;
    }

    /// <summary>
    /// Two stacked pictures, since a cleared square can have two layers. Both start transparent,
    /// and the manager passes null for the second when there is only one, as it does for a tossed
    /// rune.
    /// </summary>
    private static void BuildToss(SceneObject pObject)
    {
        var aRenderer = pObject.AddComponent<SpriteRenderer>();
        aRenderer.SortingOrder = OrderEffects;
        aRenderer.Alpha = 0f;
        var aTop = new SceneObject("Top", pObject);
        var aTopRenderer = aTop.AddComponent<SpriteRenderer>();
        aTopRenderer.SortingOrder = OrderEffects + 1;
        aTopRenderer.Alpha = 0f;
        pObject.AddComponent<EffectSquareToss>().TopObj = aTop;
    }

    /// <summary>"+1" or "-1": an interface text (it flies inside the HUD, under the moves text).</summary>
    private static void BuildLifeText(SceneObject pObject)
    {
        // Centred anchors matter because the manager reparents the text under the moves text and
        // then tweens its anchored position.
        RectTransform.Of(pObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 48f));
        var aText = pObject.AddComponent<Label>();
        aText.FontSize = 40f;
        aText.Alignment = TextAlignment.Center;
        // Zero alpha hides the text until the manager starts its life cycle; the "+1" or "-1" is
        // set per spawn too.
        aText.Color = new Color(1f, 0.95f, 0.7f, 0f);
        aText.OutlineColor = new Color(0.2f, 0.1f, 0f, 1f);
        aText.OutlineWidth = 2f;
        var aLife = pObject.AddComponent<EffectMatchMadeLife>();
        aLife.mRotSpeedMin = 0f;
        aLife.mRotSpeedMax = 0f;
    }

    private static void BuildStarEssence(SceneObject pObject)
    {
        var aRenderer = pObject.AddComponent<SpriteRenderer>();
        aRenderer.SortingOrder = OrderPopUps;
        // The first frame is set directly as well as through the animation, so the renderer has a
        // picture from the start.
        aRenderer.Sprite = Sprite("effect/star");
        var aAnim = pObject.AddComponent<SpriteAnimSimpleNx>();
        aAnim.SetupSprites(BoardArt.Frames("effect/star"));
        aAnim.SpriteDisplayTime = 0.08f;
        var aTrail = Particles(pObject, "Sparkles", Sprite("effect/spark"), OrderPopUps - 1);
        aTrail.EmissionRate = 25f;
        aTrail.StartLifetime = new FloatRange(0.3f, 0.5f);
        aTrail.StartSpeed = new FloatRange(5f, 30f);
        aTrail.StartSize = new FloatRange(8f, 14f);
        aTrail.StartColor = new Color(1f, 0.9f, 0.5f, 1f);
        aTrail.MaxParticles = 24;
        pObject.AddComponent<EffectStarEssence>();
    }

    /// <summary>
    /// No rune picture is set here: `ShowFiller` gives the renderer and the animation the frames of
    /// the removed rune at each spawn.
    /// </summary>
    private static void BuildFiller(SceneObject pObject)
    {
        var aRenderer = pObject.AddComponent<SpriteRenderer>();
        aRenderer.SortingOrder = OrderEffects + 3;
        pObject.AddComponent<SpriteAnimSimpleNx>().SpriteDisplayTime = 0.1f;
        var aGlow = Particles(pObject, "Glow", Sprite("effect/dot"), OrderEffects + 2);
        aGlow.EmissionRate = 20f;
        aGlow.MaxParticles = 16;
        aGlow.StartLifetime = new FloatRange(0.2f, 0.4f);
        var aFiller = pObject.AddComponent<EffectUnlockRune>();
        // The lock counters are lowered by the handler of this event, so without it the filler
        // would fly but the lock would not count down.
        aFiller.EventToFireOnEnd = FillerEvent;
        aFiller.DisplayParticleSystem = false;
    }

    private static void BuildLightning(SceneObject pObject)
    {
        // The picture sits on a child raised by 80 units while the sparks stay at the root, which
        // the manager places at the strike point.
        var aBolt = new SceneObject("Bolt", pObject) { LocalPosition = new Vector3(0f, 80f, 0f) };
        var aRenderer = aBolt.AddComponent<SpriteRenderer>();
        aRenderer.Sprite = Sprite("effect/lightning");
        aRenderer.SortingOrder = OrderPopUps;
        aRenderer.Blend = BlendMode.Additive;
        Sparks(pObject, Sprite("effect/spark"), 18, 200f, new Color(0.8f, 0.95f, 1f, 1f));
    }

    private static void BuildShuffle(SceneObject pObject)
    {
        var aSwirl = Particles(pObject, "Swirl", Sprite("effect/swirl"), OrderPopUps);
        aSwirl.EmissionRate = 6f;
        aSwirl.StartSize = new FloatRange(60f, 140f);
        aSwirl.StartSpeed = new FloatRange(0f, 10f);
        aSwirl.StartLifetime = new FloatRange(0.6f, 1f);
        aSwirl.EndSize = 2f;
        aSwirl.MaxParticles = 12;
        var aDots = Particles(pObject, "Dots", Sprite("effect/dot"), OrderPopUps);
        // Up to 60 × 0.9 = 54 dots are alive at once, under the cap of 80. The manager despawns
        // the whole effect after 3 s.
        aDots.EmissionRate = 60f;
        aDots.StartSpeed = new FloatRange(100f, 300f);
        aDots.StartLifetime = new FloatRange(0.4f, 0.9f);
        aDots.StartColor = new Color(0.7f, 0.85f, 1f, 1f);
        aDots.MaxParticles = 80;
        var aShuffle = pObject.AddComponent<PEffectShuffle>();
        aShuffle.ParticleSystems = [aSwirl, aDots];
    }

    private static void BuildPopUp(SceneObject pObject, string pTerm)
    {
        var aText = pObject.AddComponent<TextRenderer>();
        aText.FontSize = 56f;
        aText.Alignment = TextAlignment.Center;
        // Transparent until `LifeCycle` runs in `SetPopUpTxt`.
        aText.Color = new Color(1f, 0.9f, 0.45f, 0f);
        aText.OutlineColor = new Color(0.25f, 0.1f, 0f, 1f);
        aText.OutlineWidth = 3f;
        aText.SortingOrder = OrderPopUps + 5;
        // `SetPopUpTxt` starts the chain-of-7 text from this same constant, and sets its own
        // starting scale for the others: 0.1 for the first two and 0.5 for the last.
        pObject.LocalScale = new Vector3(VisualEffectsManagerKv.PopUpTemplateScale, VisualEffectsManagerKv.PopUpTemplateScale, 1f);
        pObject.AddComponent<EffectTextMeshText>().TextKey = pTerm;
    }
}
