/*
 * Steers ManWalking and CsFireworksDIsplay through queued ExecuteAction events and checks the
 * movement, sounds and particles that follow. Walker and Fireworks each build one object on a
 * StoryRig and step once, so that the component is running. Act then queues an action, and a test
 * steps the host before it looks at the result. The depth scale and the firework sounds are also
 * checked by calling their static methods directly.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Meta.Story;
using Xunit;

namespace Game.Tests.Story.Scenes;

/// <summary>The walking figure and the fireworks' sounds.</summary>
[Collection("Serial")]
public sealed class WalkerAndFireworksTests
{
    private const double Frame = 1.0 / 60.0;

    private static ManWalking Walker(StoryRig pRig, Vector3[] pPath, float pStepTime = 1f)
    {
        ManWalking? aWalker = null;
        pRig.Build(() =>
        {
            var aObject = new SceneObject("Walker") { LocalPosition = new Vector3(0f, -352f, 0f) };
            var aSprite = aObject.AddComponent<SpriteRenderer>();
            aSprite.Color = Color.White with { A = 0f };
            aWalker = aObject.AddComponent<ManWalking>();
            aWalker.WalkPath = pPath;
            aWalker.WalkTimePerStep = pStepTime;
            aWalker.WalkingSprites = Game.Match3.BoardArt.SheetFrames(StoryContent.ArtManifest, StoryContent.SetWalker);
        });
        pRig.Host.Step();
        return aWalker!;
    }

    /// <summary>
    /// The payload's order is name, data, object. For the walker the data is the target's name, and
    /// an action for another name is ignored; the fireworks actions put an empty text or a track id
    /// there.
    /// </summary>
    private static void Act(string pName, string pData = ManWalking.ActionTarget, object? pObject = null) =>
        GameEventManagerNx.EnqueueEvent("ExecuteAction", new object?[] { pName, pData, pObject });

    [Fact]
    public void A_3_point_path_takes_3_steps_the_fade_begins_with_the_third_and_footsteps_play_once_05_s_in()
    {
        using var aRig = new StoryRig();
        Vector3[] aPath = [new(-100f, -340f, 0f), new(0f, -300f, 0f), new(100f, -262f, 0f)];
        var aWalker = Walker(aRig, aPath);
        Act("fadein");
        aRig.Host.StepSeconds(0.3f);
        var aSprite = aWalker.GetComponent<SpriteRenderer>()!;
        Assert.InRange(aSprite.Color.A, 0.99f, 1f);

        Act("startwalk");
        aRig.Host.Step();
        var aStart = aRig.Now;
        var aSteps = new List<double>();
        var aLastIx = 0;
        double aFadeBegan = -1;
        // 400 frames are about 6.7 s, enough for three steps of 1 s, the fade and the end of the
        // last move, and long enough to show that no fourth step follows.
        for (var f = 0; f < 400; f++)
        {
            aRig.Host.Step();
            // mWalkIx changes when a step of the path begins, so aSteps holds the start time of
            // each. If the host step above already changed it, the first pass records it one frame
            // late, which the one-frame tolerances below allow.
            if (aWalker.mWalkIx != aLastIx)
            {
                aLastIx = aWalker.mWalkIx;
                aSteps.Add(aRig.Now - aStart);
            }
            if (aFadeBegan < 0 && aSprite.Color.A < 0.999f) aFadeBegan = aRig.Now - aStart;
        }

        Assert.Equal(3, aSteps.Count);
        Assert.InRange(aSteps[1] - aSteps[0], 1.0 - Frame, 1.0 + Frame);
        Assert.InRange(aSteps[2] - aSteps[1], 1.0 - Frame, 1.0 + Frame);
        Assert.InRange(aFadeBegan - aSteps[2], 0.0, 2 * Frame);
        Assert.False(aWalker.mWalking);
        Assert.False(aWalker.mWalkAnimPlaying);
        Assert.Equal(aPath[2], aWalker.Object.LocalPosition); // the last move ran to its end while the figure faded
        Assert.Equal(0f, aSprite.Color.A);
        var aFootsteps = Assert.Single(aRig.Starts(SoundIds.FootstepsGround));
        Assert.InRange(aFootsteps - aStart, 0.5 - 2 * Frame, 0.5 + Frame);
    }

    /// <summary>
    /// The rows fit (|y| - 172) / 180, held at 0.05 or more: 307 gives 135 / 180 = 0.75, and 100
    /// gives -0.4, which becomes 0.05. The sign of y does not matter.
    /// </summary>
    [Theory]
    [InlineData(352f, 1f)]
    [InlineData(-352f, 1f)]
    [InlineData(262f, 0.5f)]
    [InlineData(-307f, 0.75f)]
    [InlineData(172f, 0.05f)]   // 0 as the formula stands; kept at the least scale
    [InlineData(100f, 0.05f)]   // below 172 the formula would turn the figure over
    public void The_depth_scale_is_full_at_352_half_at_262_and_never_below_005(float pY, float pScale)
    {
        using var aRig = new StoryRig();
        // The path's one point is where the figure is put below, so its depth stays the same, and
        // a step time of 0.01 s ends the walk well within the 30 frames.
        var aWalker = Walker(aRig, [new(0f, pY, 0f)], 0.01f);
        aWalker.Object.LocalPosition = new Vector3(0f, pY, 0f);
        // A starting scale of 2 shows that the depth scale multiplies the figure's own scale: at
        // 262 the result is 2 * 0.5 = 1.
        aWalker.Object.LocalScale = new Vector3(2f, 2f, 1f);

        Act("startwalk");
        aRig.Host.Step(30);

        Assert.Equal(pScale, ManWalking.DepthScale(pY), 4);
        Assert.Equal(2f * pScale, aWalker.Object.LocalScale.X, 3);
    }

    [Fact]
    public void The_walk_cycle_shows_the_next_frame_every_TimePerFrame_and_endwalk_stops_it()
    {
        using var aRig = new StoryRig();
        var aWalker = Walker(aRig, [new(0f, -340f, 0f), new(50f, -330f, 0f), new(80f, -320f, 0f), new(90f, -310f, 0f)]);
        var aSprite = aWalker.GetComponent<SpriteRenderer>()!;
        var aFrames = aWalker.WalkingSprites;
        Assert.Equal(8, aFrames.Length);
        var aStart = aWalker.mCurIx;

        aRig.Host.StepSeconds(0.5f);
        // The cycle runs before any startwalk. It moves five frames in 0.5 s and wraps at 8: from
        // index 4 it reaches (4 + 5) % 8 = 1.
        Assert.Equal((aStart + 5) % aFrames.Length, aWalker.mCurIx);
        Assert.Same(aFrames[aWalker.mCurIx], aSprite.Sprite);

        Act("startwalk");
        aRig.Host.StepSeconds(1.5f);
        Act("endwalk");
        aRig.Host.Step(2);
        var aIx = aWalker.mCurIx;
        var aWalkIx = aWalker.mWalkIx;
        // At the rate checked above, 2 s would be 20 frames, and 20 % 8 = 4, so a cycle still
        // running could not end on the same index.
        aRig.Host.StepSeconds(2f);

        Assert.Equal(aIx, aWalker.mCurIx);
        Assert.Equal(aWalkIx, aWalker.mWalkIx);
        Assert.False(aWalker.mWalking);
    }

    [Fact]
    public void Actions_for_another_target_are_left_alone()
    {
        using var aRig = new StoryRig();
        var aWalker = Walker(aRig, [new(0f, -340f, 0f)]);
        Act("startwalk", "someone else");
        aRig.Host.Step(3);
        Assert.False(aWalker.mWalking);
    }

    [Fact]
    public void The_content_walk_path_stays_between_262_and_352_below_the_figure_s_origin()
    {
        Assert.InRange(StoryContent.WalkPath.Length, 2, 8);
        // Within these depths the scale runs from 0.5 to 1, so the content path does not reach the
        // least scale.
        Assert.All(StoryContent.WalkPath, p => Assert.InRange(MathF.Abs(p.Y), 262f, 352f));
        Assert.InRange(MathF.Abs(StoryContent.WalkStart.Y), 262f, 352f);
    }

    // ---------------------------------------------------------------- fireworks

    private static Particle P(float pAge, float pLifetime) => new() { Age = pAge, Lifetime = pLifetime };

    /// <summary>
    /// A bang depends on lifetime minus age: 1 - 0.995 leaves 0.005 s. The fifth row holds two
    /// dying and two new particles and still expects one sound of each kind.
    /// </summary>
    public static TheoryData<float[], int, int> SoundWindows => new()
    {
        // (age, lifetime) pairs; bangs (below 0.01 s left) and launches (below 0.01 s of age), each capped at one copy.
        { [0.5f, 1f], 0, 0 },
        { [0.995f, 1f], 1, 0 },
        { [0.005f, 1f], 0, 1 },
        { [0.012f, 1f], 0, 0 },
        { [0.995f, 1f, 0.999f, 1f, 0.001f, 2f, 0.002f, 2f], 1, 1 },
        { [0.005f, 0.01f], 1, 0 },  // about to die and just born: the bang wins
    };

    [Theory]
    [MemberData(nameof(SoundWindows))]
    public void A_particle_about_to_die_bangs_one_just_born_launches_and_each_plays_one_copy_at_a_time(float[] pPairs, int pBangs, int pLaunches)
    {
        using var aRig = new StoryRig();
        var aParticles = new Particle[pPairs.Length / 2];
        for (var i = 0; i < aParticles.Length; i++) aParticles[i] = P(pPairs[2 * i], pPairs[2 * i + 1]);

        CsFireworksDIsplay.PlaySounds(aParticles);
        aRig.Host.Step();

        Assert.Equal(pBangs, aRig.Starts(SoundIds.FireworksExplo2).Count);
        Assert.Equal(pLaunches, aRig.Starts(SoundIds.FireworksLaunch).Count);
    }

    private static CsFireworksDIsplay Fireworks(StoryRig pRig)
    {
        CsFireworksDIsplay? aDisplay = null;
        pRig.Build(() => aDisplay = new SceneObject("Fireworks").AddComponent<CsFireworksDIsplay>());
        pRig.Host.Step();
        return aDisplay!;
    }

    /// <summary>
    /// At 6 particles a second living at most 0.8 s, about 5 are alive at once, well under the 16
    /// that the buffer is sized for. PlayOnAwake is off, so the system plays only once the action
    /// starts it.
    /// </summary>
    private static readonly Prefab sTemplate = new("Template", static o =>
    {
        var aSystem = o.AddComponent<ParticleSystem>();
        aSystem.PlayOnAwake = false;
        aSystem.MaxParticles = 16;
        aSystem.EmissionRate = 6f;
        aSystem.StartLifetime = new FloatRange(0.5f, 0.8f);
    });

    [Fact]
    public void StartFireWorks_makes_the_template_once_sizes_the_buffer_and_allocates_nothing_per_frame_once_warm()
    {
        using var aRig = new StoryRig();
        var aDisplay = Fireworks(aRig);
        Act("StartFireWorks", "", sTemplate);
        aRig.Host.Step(2);
        var aSystem = aDisplay.mPsysFireworks!;
        // The second action must find the system already made: a second copy would be another
        // child of the display.
        Act("StartFireWorks", "", sTemplate);
        aRig.Host.Step(2);

        Assert.Same(aSystem, aDisplay.mPsysFireworks);
        Assert.Single(aDisplay.Object.Children);
        Assert.Equal(16, aDisplay.mParticles.Length);
        Assert.True(aSystem.IsPlaying);
        // 3 s is several lifetimes, so particles have been born and have died before the
        // allocations are measured.
        aRig.Host.StepSeconds(3f);
        Assert.True(aSystem.ParticleCount > 0);
        Assert.Equal(0, Allocations.LeastOverFrames(aRig.Host, 60));
    }

    [Fact]
    public void StartFireWorks_without_a_template_and_PlayMusic_of_an_unknown_id_are_logged_and_do_nothing()
    {
        using var aRig = new StoryRig();
        var aDisplay = Fireworks(aRig);
        Act("StartFireWorks", "", null);
        Act("PlayMusic", "no_such_track");
        aRig.Host.Step(2);

        Assert.Null(aDisplay.mPsysFireworks);
        Assert.False(aDisplay.mFireworkDisplayIsOn);
        Assert.Empty(aDisplay.mMuzikPlayed);
        Assert.Equal(2, aRig.Host.Console.Lines.Count(static l => l.Text.Contains(nameof(CsFireworksDIsplay), StringComparison.Ordinal)));
        Assert.Equal(0, aRig.Host.Console.ErrorCount);
    }

    [Fact]
    public void PlayMusic_plays_the_track_once_fades_it_in_and_fades_it_out_when_the_scene_goes()
    {
        using var aRig = new StoryRig();
        var aDisplay = Fireworks(aRig);
        Act("PlayMusic", SoundIds.MusicFestival);
        aRig.Host.Step(2);

        Assert.Equal([SoundIds.MusicFestival], aDisplay.mMuzikPlayed);
        Assert.Single(aRig.Starts(SoundIds.MusicFestival));
        Assert.True(AudioManager.IsPlaying(SoundIds.MusicFestival));

        aRig.Build(() => SceneObject.Destroy(aDisplay.Object));
        aRig.Host.StepSeconds(0.7f);
        Assert.Empty(aDisplay.mMuzikPlayed);
        // An entry for the track other than its start shows that the display's removal reached the
        // audio.
        Assert.Contains(aRig.Heard.Log, static e => e.ClipId == SoundIds.MusicFestival && e.Kind != Engine.Audio.AudioEventKind.Start);
    }
}
