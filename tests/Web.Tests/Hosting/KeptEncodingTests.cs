using System.Numerics;
using Engine;
using Engine.Drawing;
using Web.Hosting;
using Xunit;

namespace Web.Tests.Hosting;

/// <summary>
/// The canvas 2D encoding copies the runs of commands carried from earlier frames from the numbers it wrote for them
/// before, and the WebGL2 encoding from the quads it wrote for them: every frame's numbers, quads and batches must be
/// those of an encoding that writes every command afresh.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class KeptEncodingTests : IDisposable
{
    private readonly Runtime mRuntime;
    private readonly DrawEncoder mEncoder = new();
    private readonly DrawEncoder mFresh = new() { CarriesKeptRuns = false };
    private readonly DrawEncoder mQuads = new();
    private readonly DrawEncoder mFreshQuads = new() { CarriesKeptRuns = false };
    private readonly CountingTexts mTexts = new();
    private readonly CountingTexts mFreshTexts = new();
    private readonly Sprite[] mSprites;
    private readonly List<SpriteRenderer> mSquares = new();
    private readonly SpriteRenderer mMover;
    private readonly Sprite mEmpty;
    private readonly TextRenderer mText;
    private readonly SpriteMask mWindow;

    public KeptEncodingTests()
    {
        StaticState.ResetAll();
        mRuntime = new Runtime();
        var aSheet = mRuntime.Drawing.Sprites.AddImage("Sprites/a", 20, 10);
        var aOther = mRuntime.Drawing.Sprites.AddImage("Sprites/b", 8, 8);
        mSprites = [aSheet.Get(0)!, aOther.Get(0)!];
        for (var i = 0; i < 24; i++)
        {
            var aRenderer = new SceneObject("Square" + i) { LocalPosition = new Vector3(-300f + i * 25f, (i % 4) * 30f, 0f) }.AddComponent<SpriteRenderer>();
            aRenderer.Sprite = mSprites[i % 3 == 0 ? 1 : 0];
            aRenderer.SortingOrder = i % 5;
            aRenderer.Color = new Color(1f, 1f - i * 0.02f, 1f, 1f);
            mSquares.Add(aRenderer);
        }
        mSquares[5].Fill = new FillSettings(FillMethod.Radial360, 0.6f);
        mSquares[9].Object.LocalPosition = new Vector3(3000f, 0f, 0f); // off the screen: no command
        // A picture of no pixels at a size of its own: a command the encoding leaves out.
        mEmpty = new Sprite("empty", aSheet.Texture, new RectF(0f, 0f, 0f, 0f), new Vector2(0.5f, 0.5f));
        mSquares[10].Sprite = mEmpty;
        mSquares[10].DrawSize = new Vector2(20f, 20f);
        // Moved every frame and so never carried: its command comes between carried ones in the drawing order.
        mMover = new SceneObject("Mover").AddComponent<SpriteRenderer>();
        mMover.Sprite = mSprites[0];
        mMover.SortingOrder = 2;
        mText = new SceneObject("Label").AddComponent<TextRenderer>();
        mText.Text = "12";
        mText.SortingOrder = 3;
        mWindow = new SceneObject("Window") { LocalPosition = new Vector3(-220f, 20f, 0f) }.AddComponent<SpriteMask>();
        mWindow.Size = new Vector2(30f, 30f);
    }

    public void Dispose()
    {
        mRuntime.Dispose();
        StaticState.ResetAll();
    }

    private void StepAndCompare(string pWhat)
    {
        mMover.Object.LocalPosition += new Vector3(1f, 0.5f, 0f);
        mRuntime.Step();
        var aFrame = mRuntime.Drawing.Frame;
        var aCarried = mEncoder.Encode(aFrame, mRuntime.Drawing, mTexts).ToArray();
        var (aCount, aSkipped) = (mEncoder.CommandCount, mEncoder.SkippedCount);
        var aFresh = mFresh.Encode(aFrame, mRuntime.Drawing, mFreshTexts).ToArray();
        Assert.True(aFresh.AsSpan().SequenceEqual(aCarried), $"{pWhat}: the numbers differ from a fresh encoding's");
        Assert.Equal((mFresh.CommandCount, mFresh.SkippedCount), (aCount, aSkipped));
        Assert.Equal(mFreshTexts.Sent, mTexts.Sent);
        var (aQuads, aBatches) = mQuads.EncodeQuads(aFrame, mRuntime.Drawing, mTexts);
        var (aQuadsCopy, aBatchesCopy) = (aQuads.ToArray(), aBatches.ToArray());
        var (aQuadCount, aBatchCount, aQuadsSkipped) = (mQuads.CommandCount, mQuads.BatchCount, mQuads.SkippedCount);
        var (aFreshQuads, aFreshBatches) = mFreshQuads.EncodeQuads(aFrame, mRuntime.Drawing, mFreshTexts);
        Assert.True(aFreshQuads.AsSpan().SequenceEqual(aQuadsCopy), $"{pWhat}: the quads differ from a fresh encoding's");
        Assert.True(aFreshBatches.AsSpan().SequenceEqual(aBatchesCopy), $"{pWhat}: the batches differ from a fresh encoding's");
        Assert.Equal((mFreshQuads.CommandCount, mFreshQuads.BatchCount, mFreshQuads.SkippedCount), (aQuadCount, aBatchCount, aQuadsSkipped));
        Assert.Equal(0, mFreshQuads.QuadsCarried);
    }

    // Every carried command a plain sprite or fill (no wedge, no text): the WebGL2 encoding carries their quads.
    private void MakePlain()
    {
        mSquares[5].Fill = FillSettings.None;
        mText.Enabled = false;
        // Additive ones among them: batches cut by the blend as well as by the texture.
        mSquares[13].Blend = BlendMode.Additive;
        mSquares[16].Blend = BlendMode.Additive;
    }

    private void Change(string pChange, int pRound)
    {
        var aSquare = mSquares[3 + pRound];
        switch (pChange)
        {
            case "moved": aSquare.Object.LocalPosition += new Vector3(7f, -3f, 0f); break;
            case "colour": aSquare.Color = new Color(0.3f, 0.5f + pRound * 0.1f, 0.2f, 1f); break;
            case "sprite": aSquare.Sprite = mSprites[pRound % 2]; break;
            case "radial fill": aSquare.Fill = new FillSettings(FillMethod.Radial360, 0.3f + pRound * 0.1f); break;
            case "off the screen": aSquare.Object.LocalPosition = new Vector3(-4000f, 0f, 0f); break;
            case "back on the screen": mSquares[9].Object.LocalPosition = new Vector3(10f * pRound, -100f, 0f); break;
            case "clear": aSquare.Alpha = 0f; break;
            case "destroyed": SceneObject.Destroy(aSquare.Object); break;
            case "added":
                var aNew = new SceneObject("New" + pRound) { LocalPosition = new Vector3(40f * pRound, 80f, 0f) }.AddComponent<SpriteRenderer>();
                aNew.Sprite = mSprites[1];
                aNew.SortingOrder = 1;
                break;
            case "sorting order": aSquare.SortingOrder = 4 - pRound; break;
            case "mover reordered": mMover.SortingOrder = pRound; break;
            case "text": mText.Text = "3" + pRound; break;
            case "screen resized": mRuntime.Drawing.SetScreenSize(900f + pRound * 50f, 500f); break;
            // Carried commands worked out again in their places, in frames built but not encoded (several steps to a
            // picture), and more of them than the frame lists.
            case "moved, built twice":
                aSquare.Object.LocalPosition += new Vector3(2f, 1f, 0f);
                mSquares[12].Color = new Color(0.5f, 0.5f, 0.5f, 1f - pRound * 0.2f);
                mRuntime.Step();
                aSquare.Object.LocalPosition += new Vector3(-1f, 3f, 0f);
                break;
            case "all recoloured past the list":
                for (var i = 0; i < 12; i++)
                {
                    for (var k = 0; k < mSquares.Count - 1; k++) mSquares[k].Color = new Color(1f, 0.9f - 0.02f * i, 1f, 1f);
                    mRuntime.Step();
                }
                // Refreshed only once the list is full.
                mSquares[^1].Color = new Color(0.5f, 1f, 1f, 1f - pRound * 0.1f);
                break;
            case "radial fill amount": mSquares[5].Fill = new FillSettings(FillMethod.Radial360, 0.8f - pRound * 0.3f); break;
            // Kept by the list either way, left out by the encoding while its picture has no pixels.
            case "picture filled and emptied":
                mSquares[10].Sprite = pRound == 0 ? mSprites[0] : mEmpty;
                mSquares[11].Sprite = pRound == 0 ? mEmpty : mSprites[1];
                mSquares[11].DrawSize = new Vector2(20f, 20f);
                break;
            case "radial fill full": mSquares[5].Fill = new FillSettings(FillMethod.Radial360, 1f); break;
            case "moved to the screen's edge": aSquare.Object.LocalPosition = new Vector3(-683f - 9f + pRound * 14f, 0f, 0f); break;
            // Places come and go in one frame: one matched (gone), one thrown (moving, so walked), one spawned.
            case "matched, thrown and spawned":
                SceneObject.Destroy(mSquares[14 + pRound].Object);
                mSquares[18 + pRound].Object.LocalPosition += new Vector3(0f, 40f, 0f);
                var aSpawned = new SceneObject("Spawned" + pRound) { LocalPosition = new Vector3(-20f * pRound, -60f, 0f) }.AddComponent<SpriteRenderer>();
                aSpawned.Sprite = mSprites[pRound % 2];
                aSpawned.SortingOrder = 1;
                break;
            // A place recoloured in a frame that is not encoded, then a later place gone: the places before the gone
            // one are where they were, the recoloured one among them with new numbers.
            case "recoloured, then a later place gone":
                mSquares[1 + pRound].Color = new Color(0.2f, 0.4f, 0.6f + pRound * 0.1f, 1f);
                mRuntime.Step();
                SceneObject.Destroy(mSquares[20 + pRound].Object);
                break;
            // The first places in the drawing order (the lowest order) and the last ones change.
            case "first and last places changed":
                mSquares[0].SortingOrder = pRound == 0 ? 9 : -1;
                mSquares[4].Object.LocalPosition += new Vector3(0f, 2f, 0f);
                break;
            case "a mask set and taken away":
                aSquare.Mask = pRound == 0 ? mWindow : null;
                break;
            // A place of more numbers than most (a wedge) gone: every later place's numbers move back by its length.
            case "the wedge gone": SceneObject.Destroy(mSquares[5].Object); break;
            // A place left out by the encoding gone, and one that takes no numbers added among the first: the later
            // places keep their numbers where they were, one index on.
            case "a left-out place gone": SceneObject.Destroy(mSquares[10].Object); break;
            case "a left-out place added":
                var aBlank = new SceneObject("Blank" + pRound) { LocalPosition = new Vector3(-30f * pRound, 50f, 0f) }.AddComponent<SpriteRenderer>();
                aBlank.Sprite = mEmpty;
                aBlank.DrawSize = new Vector2(20f, 20f);
                break;
            // A late place recoloured in a frame that is not encoded, then an early place gone: the recoloured one is
            // written anew although the places around it are where they were.
            case "a late place recoloured, then an early one gone":
                mSquares[19 - pRound * 5].Color = new Color(0.7f, 0.1f, 0.3f + pRound * 0.2f, 1f);
                mRuntime.Step();
                SceneObject.Destroy(mSquares[1 + pRound * 5].Object);
                break;
            // Two places of different lengths change places in the order (the wedge goes last among its order).
            case "the wedge moved up an order":
                mSquares[5].SortingOrder = 1 + pRound;
                break;
            case "nothing": break;
        }
    }

    private static readonly string[] sChanges =
    [
        "moved", "colour", "sprite", "radial fill", "off the screen", "back on the screen", "clear", "destroyed", "added",
        "sorting order", "mover reordered", "text", "screen resized", "nothing", "moved, built twice",
        "all recoloured past the list", "radial fill amount", "radial fill full", "moved to the screen's edge", "picture filled and emptied",
        "matched, thrown and spawned", "recoloured, then a later place gone", "first and last places changed", "a mask set and taken away",
        "the wedge gone", "a left-out place gone", "a left-out place added", "a late place recoloured, then an early one gone",
        "the wedge moved up an order",
    ];

    public static TheoryData<string> Changes => new(sChanges);

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_any_change_the_numbers_are_those_of_a_fresh_encoding(string pChange)
    {
        for (var i = 0; i < 4; i++) StepAndCompare("settling");
        // Most commands are carried, in runs that the moving sprite and the text break up.
        Assert.True(mRuntime.Drawing.Frame.KeptCount >= 20);
        Assert.True(mRuntime.Drawing.Frame.KeptRuns.Length >= 6);
        Assert.True(mEncoder.SkippedCount > 0);
        for (var aRound = 0; aRound < 2; aRound++)
        {
            Change(pChange, aRound);
            StepAndCompare(pChange);
            for (var i = 0; i < 3; i++) StepAndCompare(pChange + ", frames after");
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_any_change_the_quads_of_a_plain_block_are_those_of_a_fresh_encoding(string pChange)
    {
        MakePlain();
        for (var i = 0; i < 4; i++) StepAndCompare("settling");
        Assert.True(mRuntime.Drawing.Frame.KeptRuns.Length >= 6);
        // The carried quads are copied, not written again.
        Assert.True(mQuads.QuadsCarried >= 18, $"{mQuads.QuadsCarried} quads carried");
        Assert.True(mQuads.SkippedCount > 0);
        for (var aRound = 0; aRound < 2; aRound++)
        {
            Change(pChange, aRound);
            StepAndCompare(pChange);
            for (var i = 0; i < 3; i++) StepAndCompare(pChange + ", frames after");
        }
    }

    // A place gone among the first of the order: the places after it are not gone over one by one (the numbers
    // themselves are checked against a fresh encoding).
    [Theory]
    [InlineData("the wedge gone", 5)]
    [InlineData("a left-out place gone", 10)]
    public void A_place_gone_early_leaves_the_places_after_it_to_one_copy(string pChange, int pSquare)
    {
        for (var i = 0; i < 4; i++) StepAndCompare("settling");
        var aKept = mRuntime.Drawing.Frame.KeptCount;
        Change(pChange, 0);
        StepAndCompare(pChange);
        Assert.False(mSquares[pSquare].Alive);
        Assert.Equal(aKept - 1, mRuntime.Drawing.Frame.KeptCount);
        // Nothing else of the block changed: no place is gone over one by one, not the twenty after it.
        Assert.Equal(0, mEncoder.PlacesGoneOver);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void Runs_of_random_changes_encode_as_a_fresh_encoding_does(int pSeed, bool pPlain = false)
    {
        if (pPlain) MakePlain();
        var aRandom = new Random(pSeed);
        for (var f = 0; f < 120; f++)
        {
            if (aRandom.Next(3) == 0) Change(sChanges[aRandom.Next(sChanges.Length)], aRandom.Next(3));
            if (aRandom.Next(4) == 0)
            {
                // A step whose picture is not shown, with carried commands moved and recoloured in it.
                mSquares[aRandom.Next(mSquares.Count)].Object.LocalPosition += new Vector3(1f, -1f, 0f);
                mSquares[aRandom.Next(mSquares.Count)].Color = new Color(1f, 1f, (float)aRandom.NextDouble(), 1f);
                mRuntime.Step();
            }
            StepAndCompare($"seed {pSeed}, frame {f}");
        }
    }
}
