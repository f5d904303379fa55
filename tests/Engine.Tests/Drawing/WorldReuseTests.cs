/*
 * Builds a small world, steps the host until its plain sprites are kept, makes changes and
 * compares the frame's commands with those of a build that keeps nothing. Scene owns the host and
 * the objects, Apply makes one named change to them, and sChanges supplies the names to both the
 * theory and the random runs. BuiltAfresh works in the same DrawingSystem: it replaces the current
 * frame and forgets what was kept, so the host has to step again before sprites count as kept.
 * AssertSameFrame demands equal commands in equal order.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;
using static Engine.Tests.Drawing.DrawingFixture;

namespace Engine.Tests.Drawing;

/// <summary>
/// The world's sources whose command held through a frame are no longer visited: their commands are carried from
/// frame to frame until a change of them is noted. After any change the frame must be exactly what a build that works
/// every source out afresh gives.
/// </summary>
public sealed class WorldReuseTests
{
    /// <summary>
    /// 6 by 4 makes 24 squares; the expected kept counts build on this product.
    /// </summary>
    private const int Columns = 6;
    private const int Rows = 4;

    /// <summary>
    /// One world with both sorts of source: plain sprites that come to be kept, and a masked
    /// sprite, particles and a trail that do not. Disposing it disposes the host.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            Host = new TestHost();
            Camera = SpawnCamera(Host);
            var aSheet = AddRuneSheet(Host);
            // The squares use pictures 0 to 2 and the background picture 3, so giving a square
            // picture 3 is a real change.
            Frames = [aSheet.Get(0)!, aSheet.Get(1)!, aSheet.Get(2)!, aSheet.Get(3)!];
            Board = new SceneObject("Board") { LocalPosition = new Vector3(-150f, -100f, 0f) };
            Background = SpawnSprite(Host, "Background", Frames[3], Vector2.Zero, "Background");
            Background.DrawSize = new Vector2(900f, 600f);
            for (var r = 0; r < Rows; r++)
            {
                for (var c = 0; c < Columns; c++)
                {
                    // Sorting orders run from 0 to 4 and start over at the sixth square, so the
                    // drawing order differs from the order of creation.
                    var aSquare = SpawnSprite(Host, $"Square{r}{c}", Frames[(r + c) % 3], new Vector2(c * 56f, r * 56f),
                        pOrder: (r * Columns + c) % 5, pParent: Board);
                    Squares.Add(aSquare);
                }
            }
            // Off the screen: kept, with nothing drawn.
            Far = SpawnSprite(Host, "Far", Frames[0], new Vector2(5000f, 0f));
            var aMaskObject = new SceneObject("Window") { LocalPosition = new Vector3(0f, 200f, 0f) };
            Window = aMaskObject.AddComponent<SpriteMask>();
            Window.Size = new Vector2(60f, 30f);
            Masked = SpawnSprite(Host, "Masked", Frames[1], new Vector2(10f, 200f), "Foreground");
            Masked.Mask = Window;
            Sparks = Host.Spawn<ParticleSystem>("Sparks", p =>
            {
                p.SortingLayerName = "Effects";
                p.EmissionRate = 30f;
                p.StartLifetime = 0.5f;
                p.StartSpeed = 40f;
            });
            Trail = Host.Spawn<TrailRenderer>("Trail", t => t.SortingLayerName = "Effects");
            Pool = new Prefab("PooledRune", o =>
            {
                var aRenderer = o.AddComponent<SpriteRenderer>();
                aRenderer.Sprite = Frames[2];
                aRenderer.SortingOrder = 3;
            });
            Pooled = Host.Runtime.Pool.Spawn(Pool, new Vector3(200f, -200f, 0f), Board);
            // A source has to hold through a frame before it is kept, so these steps let the tests
            // start from a settled world.
            Host.Step(4);
        }

        public TestHost Host { get; }
        public Camera Camera { get; }
        public Sprite[] Frames { get; }
        public SceneObject Board { get; }
        public SpriteRenderer Background { get; }
        public List<SpriteRenderer> Squares { get; } = new();
        public SpriteRenderer Far { get; }
        public SpriteMask Window { get; }
        public SpriteRenderer Masked { get; }
        public ParticleSystem Sparks { get; }
        public TrailRenderer Trail { get; }
        public Prefab Pool { get; }
        /// <summary>
        /// Settable because spawning from the pool again may return another object.
        /// </summary>
        public SceneObject Pooled { get; set; }

        public DrawingSystem Drawing => Host.Runtime.Drawing;

        public DrawCommand[] Commands() => Drawing.Frame.Commands.ToArray();

        /// <summary>The same frame built again with every source worked out afresh (nothing kept).</summary>
        public DrawCommand[] BuiltAfresh()
        {
            // The kept commands go first and the switch stays off during the build, so no command
            // can come from an earlier frame. The switch is on again before the return, and later
            // steps start keeping from nothing.
            Drawing.ForgetKeptCommands();
            Drawing.KeepsWorld = false;
            Drawing.BuildFrame();
            Drawing.KeepsWorld = true;
            return Commands();
        }

        public void Dispose() => Host.Dispose();
    }

    private static void AssertSameFrame(DrawCommand[] pExpected, DrawCommand[] pActual, string pWhat)
    {
        // Lengths come first, so the loop can index both arrays and a missing or extra command is
        // reported by the counts.
        Assert.True(pExpected.Length == pActual.Length, $"{pWhat}: {pActual.Length} commands, a fresh build has {pExpected.Length}");
        for (var i = 0; i < pExpected.Length; i++)
        {
            // Commands are compared place by place, so the right commands in another order fail
            // too.
            Assert.True(pExpected[i].Equals(pActual[i]),
                $"{pWhat}: command {i} ({pActual[i].Owner?.Name}) differs from a fresh build's ({pExpected[i].Owner?.Name})");
        }
    }

    [Fact]
    public void A_settled_world_is_drawn_without_visiting_its_kept_sprites()
    {
        using var aScene = new Scene();
        var aBefore = aScene.Commands();
        aScene.Host.Step(3);

        // Every plain sprite is kept (the squares, the background, the pooled rune, the one off the screen); the masked
        // sprite, the particles and the trail are visited every frame.
        Assert.Equal(Rows * Columns + 3, aScene.Drawing.KeptSourceCount);
        Assert.Equal(3, aScene.Drawing.LiveSourceCount - aScene.Drawing.KeptSourceCount);
        var aNow = aScene.Commands();
        // Only sprites are compared with the earlier frame, as particles change over three steps.
        // The check after it can take in everything, because BuiltAfresh builds without a step.
        Assert.Equal(aBefore.Where(c => c.Owner is SpriteRenderer), aNow.Where(c => c.Owner is SpriteRenderer));
        AssertSameFrame(aScene.BuiltAfresh(), aNow, "settled");
    }

    /// <summary>
    /// A kept sprite that changes its look (an animated picture, a colour) is worked out again in its place in the kept
    /// block: it stays kept, the block's places and order stay the same, and its refresh is listed for the encodings.
    /// One that moves leaves the block (it is likely to move on) and its object's moves no longer note it.
    /// </summary>
    [Fact]
    public void A_kept_sprite_that_changes_its_look_is_worked_out_again_in_its_place()
    {
        using var aScene = new Scene();
        var aFrame = aScene.Drawing.Frame;
        var aKept = aScene.Drawing.KeptSourceCount;
        var aLayout = aFrame.KeptLayoutVersion;
        var aVersion = aFrame.KeptVersion;
        // Two pictures taken in turn, the first not the square's own: a new picture in every frame.
        var aFirst = ReferenceEquals(aScene.Squares[3].Sprite, aScene.Frames[2]) ? 3 : 2;
        for (var i = 0; i < 5; i++)
        {
            // Square 3 starts with picture 0 (3 % 3), so aFirst is 2 and the five frames show 2,
            // 3, 2, 3, 2.
            aScene.Squares[3].Sprite = aScene.Frames[i % 2 == 0 ? aFirst : 5 - aFirst];
            aScene.Squares[4].Color = new Color(1f, 0.1f * i, 1f, 1f);
            aScene.Host.Step();
        }

        Assert.Equal(aKept, aScene.Drawing.KeptSourceCount);
        // The same layout version means the places still hold, while the higher KeptVersion tells
        // that what stands in them changed.
        Assert.Equal(aLayout, aFrame.KeptLayoutVersion);
        Assert.True(aFrame.KeptVersion > aVersion);
        // Two squares over five frames make ten entries: a refresh is listed again even when its
        // place is already there.
        Assert.Equal(10, aFrame.KeptRefreshedPlaces.Length);
        AssertSameFrame(aScene.BuiltAfresh(), aScene.Commands(), "re-dressed in place");

        // The fresh build dropped the kept commands, so the sprites need a few steps to be kept
        // again before a new count is taken.
        aScene.Host.Step(3);
        aKept = aScene.Drawing.KeptSourceCount;
        for (var i = 0; i < 3; i++)
        {
            aScene.Squares[5].Object.LocalPosition += new Vector3(2f, 1f, 0f);
            aScene.Host.Step();
            // The count stays one lower in all three frames: a sprite that moves in each of them
            // is not taken back in between.
            Assert.Equal(aKept - 1, aScene.Drawing.KeptSourceCount);
        }
        AssertSameFrame(aScene.BuiltAfresh(), aScene.Commands(), "moved out of the block");
    }

    /// <summary>
    /// Each name must match a case in Apply, which has no default and would pass over a misspelt
    /// one in silence. A name added here joins both the theory and the random runs.
    /// </summary>
    private static readonly string[] sChanges =
    [
        "sprite moved", "parent moved", "parent turned", "sprite swapped", "colour", "alpha", "alpha to clear",
        "flip x", "draw size", "fill", "blend", "material", "disabled", "disabled and enabled", "object off",
        "object off and on", "destroyed", "added", "sorting order", "sorting layer", "layers configured", "camera moved",
        "camera zoomed", "screen resized", "reparented", "pooled parked", "pooled parked and reused", "mask set",
        "window moved", "moved on the screen", "moved off the screen", "order and back", "particles stopped",
        "moved and reordered", "moved and swapped", "moved and masked", "moved and layered", "coloured and cleared",
        "parent moved and square reordered",
    ];

    /// <summary>
    /// MemberData reads a public static member, so this wraps the private names and makes each a
    /// test case of its own.
    /// </summary>
    public static TheoryData<string> Changes => new(sChanges);

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_any_change_the_world_is_what_a_fresh_build_draws(string pChange)
    {
        using var aScene = new Scene();
        Assert.True(aScene.Drawing.KeptSourceCount > Rows * Columns);
        var aBefore = aScene.Commands();
        Apply(aScene, pChange, 0);
        aScene.Host.Step();
        // Copied out before BuiltAfresh replaces the frame, so the two arrays come from different
        // builds.
        var aDrawn = aScene.Commands();
        AssertSameFrame(aScene.BuiltAfresh(), aDrawn, pChange);
        // These three undo themselves before the step, so the sprites' commands may equal the
        // earlier ones. Any other change must alter them, which also shows that Apply did
        // something.
        if (pChange is not ("disabled and enabled" or "object off and on" or "order and back"))
        {
            Assert.NotEqual(aBefore.Where(c => c.Owner is SpriteRenderer), aDrawn.Where(c => c.Owner is SpriteRenderer));
        }

        // The frames after it carry the new commands, and then the next change is seen too.
        aScene.Host.Step(3);
        AssertSameFrame(aScene.BuiltAfresh(), aScene.Commands(), pChange + ", 3 frames on");
        aScene.Host.Step(3);
        Apply(aScene, pChange, 1);
        aScene.Host.Step();
        AssertSameFrame(aScene.BuiltAfresh(), aScene.Commands(), pChange + ", again");
    }

    private static void Apply(Scene pScene, string pChange, int pRound)
    {
        // The round picks the square, 7 or 8, and the shift, 13 or 20, so a second call can touch
        // a sprite that the first left alone.
        var aSquare = pScene.Squares[7 + pRound];
        var aShift = 13f + pRound * 7f;
        switch (pChange)
        {
            case "sprite moved": aSquare.Object.LocalPosition += new Vector3(aShift, -5f, 0f); break;
            case "parent moved": pScene.Board.LocalPosition += new Vector3(aShift, 3f, 0f); break;
            case "parent turned": pScene.Board.LocalEulerAngles += new Vector3(0f, 0f, aShift); break;
            // In a new scene round 0 gives square 7 picture 3 for its 2, and round 1 gives square
            // 8 picture 2 for its 0.
            case "sprite swapped": aSquare.Sprite = pScene.Frames[3 - pRound]; break;
            case "colour": aSquare.Color = new Color(0.2f, 0.4f + pRound * 0.2f, 0.6f, 1f); break;
            case "alpha": aSquare.Alpha = 0.5f - pRound * 0.2f; break;
            case "alpha to clear": aSquare.Alpha = 0f; break;
            case "flip x": aSquare.FlipX = !aSquare.FlipX; break;
            case "draw size": aSquare.DrawSize = new Vector2(20f + aShift, 80f); break;
            case "fill": aSquare.Fill = new FillSettings(FillMethod.Horizontal, 0.5f - pRound * 0.2f); break;
            case "blend": aSquare.Blend = pRound == 0 ? BlendMode.Additive : BlendMode.Normal; break;
            case "material": aSquare.Material = pRound == 0 ? Material.Grey : Material.Normal; break;
            case "disabled": aSquare.Enabled = false; break;
            // Both happen before the next step, so no frame is built while the sprite is off.
            case "disabled and enabled": aSquare.Enabled = false; aSquare.Enabled = true; break;
            case "object off": aSquare.Object.SetActive(false); break;
            case "object off and on": aSquare.Object.SetActive(false); aSquare.Object.SetActive(true); break;
            case "destroyed": SceneObject.Destroy(aSquare.Object); break;
            case "added": SpawnSprite(pScene.Host, "New" + pRound, pScene.Frames[1], new Vector2(30f * pRound, 40f), pOrder: 2, pParent: pScene.Board); break;
            case "sorting order": aSquare.SortingOrder = 10 + pRound; break;
            case "sorting layer": aSquare.SortingLayerName = pRound == 0 ? "Foreground" : "Background"; break;
            case "layers configured":
                // Round 0 names Foreground ahead of Background and round 1 puts it after Default,
                // so the masked sprite and the background trade places without either being
                // touched.
                pScene.Drawing.SortingLayers.Configure(pRound == 0
                    ? ["Foreground", "Background", "Default", "Effects", "UI"]
                    : ["Background", "Default", "Foreground", "Effects", "UI"]);
                break;
            case "camera moved": pScene.Camera.Object.LocalPosition += new Vector3(aShift, -4f, 0f); break;
            case "camera zoomed": pScene.Camera.OrthographicSize *= 1.5f; break;
            case "screen resized": pScene.Drawing.SetScreenSize(800f + pRound * 100f, 600f); break;
            case "reparented": aSquare.Object.SetParent(pRound == 0 ? null : pScene.Board); break;
            case "pooled parked": pScene.Host.Runtime.Pool.Despawn(pScene.Pooled); break;
            case "pooled parked and reused":
                // Parked and spawned again before the next frame, so the rune must show at its new
                // place with nothing carried over from the old one.
                pScene.Host.Runtime.Pool.Despawn(pScene.Pooled);
                pScene.Pooled = pScene.Host.Runtime.Pool.Spawn(pScene.Pool, new Vector3(-100f + aShift, 50f, 0f), pScene.Board);
                break;
            case "mask set": aSquare.Mask = pRound == 0 ? pScene.Window : null; break;
            case "window moved": pScene.Window.Object.LocalPosition += new Vector3(aShift * 0.3f, 2f, 0f); break;
            // Far is kept without a command, so it has to gain one here; the next case is the
            // reverse, a drawn square that loses its command.
            case "moved on the screen": pScene.Far.Object.LocalPosition = new Vector3(-20f * pRound, 0f, 0f); break;
            case "moved off the screen": aSquare.Object.LocalPosition = new Vector3(-5000f - pRound, 0f, 0f); break;
            case "order and back":
                // Raised and lowered by 4 before a frame is built, so the order ends where it
                // began.
                aSquare.SortingOrder += 4;
                aSquare.SortingOrder -= 4;
                break;
            // Stopping the particles alters no sprite command, so square 0 is nudged as well to
            // meet the theory's check that sprite commands differ.
            case "particles stopped": pScene.Sparks.Stop(); pScene.Squares[0].Object.LocalPosition += new Vector3(1f, 0f, 0f); break;
            // A kept sprite worked out again in its place in the block, and one that must leave it as well.
            case "moved and reordered":
                aSquare.Object.LocalPosition += new Vector3(aShift, 2f, 0f);
                aSquare.SortingOrder = 7 - pRound;
                break;
            case "moved and swapped":
                aSquare.Object.LocalPosition += new Vector3(-aShift, 1f, 0f);
                aSquare.Sprite = pScene.Frames[pRound + 2];
                break;
            case "moved and masked":
                aSquare.Object.LocalPosition += new Vector3(0f, aShift, 0f);
                aSquare.Mask = pScene.Window;
                break;
            case "moved and layered":
                aSquare.Object.LocalPosition += new Vector3(aShift, aShift, 0f);
                aSquare.SortingLayerName = pRound == 0 ? "Foreground" : "Default";
                break;
            case "coloured and cleared":
                aSquare.Color = new Color(0.5f, 0.5f, 1f, 1f);
                // In round 0 this is the square just coloured, which ends up clear; in round 1 it
                // is square 6, a second sprite changed in the same frame.
                pScene.Squares[7 - pRound].Alpha = 0f;
                break;
            case "parent moved and square reordered":
                // The parent's move reaches all its squares while one also changes its order: in a
                // new scene from 2 to 3 for square 7, or from 3 to 4 for square 8.
                pScene.Board.LocalPosition += new Vector3(-aShift, 0f, 0f);
                aSquare.SortingOrder = 3 + pRound;
                break;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Runs_of_random_changes_draw_what_a_fresh_build_draws(int pSeed)
    {
        using var aScene = new Scene();
        // The seed repeats the same sequence of changes, so the seed and round in a failure
        // message lead back to it.
        var aRandom = new Random(pSeed);
        var aChanges = sChanges;
        for (var aRound = 0; aRound < 30; aRound++)
        {
            // Several frames between the checks (each check works every source out afresh): the changed sources are
            // kept again before the next one.
            var aFrames = aRandom.Next(3, 7);
            for (var f = 0; f < aFrames; f++)
            {
                var aCount = aRandom.Next(0, 3);
                for (var k = 0; k < aCount; k++) Apply(aScene, aChanges[aRandom.Next(aChanges.Length)], aRandom.Next(2));
                // About one frame in three also moves a random square, so sprites that Apply does
                // not single out change too.
                if (aRandom.Next(3) == 0) aScene.Squares[aRandom.Next(aScene.Squares.Count)].Object.LocalPosition += new Vector3(1f, 1f, 0f);
                aScene.Host.Step();
            }
            AssertSameFrame(aScene.BuiltAfresh(), aScene.Commands(), $"seed {pSeed}, round {aRound}");
        }
    }
}
