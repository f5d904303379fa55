using System.Numerics;
using Engine;
using Engine.Drawing;
using Web.Hosting;
using Xunit;

namespace Web.Tests.Hosting;

/// <summary>
/// The draw list as the WebGL2 path takes it: one buffer of quads (12 words each, as the graphics card reads them)
/// and the batches that draw them, as few as texture, blend and clip changes allow.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class QuadEncoderTests : IDisposable
{
    private readonly Runtime mRuntime;
    private readonly DrawEncoder mEncoder = new();
    private readonly CountingTexts mTexts = new();
    private readonly SpriteSheet mSheetA;
    private readonly SpriteSheet mSheetB;

    public QuadEncoderTests()
    {
        StaticState.ResetAll();
        mRuntime = new Runtime();
        mSheetA = mRuntime.Drawing.Sprites.AddImage("Sprites/a", 20, 10);
        mSheetB = mRuntime.Drawing.Sprites.AddImage("Sprites/b", 8, 8);
    }

    public void Dispose()
    {
        mRuntime.Dispose();
        StaticState.ResetAll();
    }

    private (int[] Quads, double[] Batches) Encode()
    {
        mRuntime.Step();
        var (aQuads, aBatches) = mEncoder.EncodeQuads(mRuntime.Drawing.Frame, mRuntime.Drawing, mTexts);
        return (aQuads.ToArray(), aBatches.ToArray());
    }

    /// <summary>
    /// What the scene holds, in drawing order: 'A' and 'B' sprites of two textures, 'a' an additive A, 'f' a fill, 't' a
    /// text, 'w' an A cut by a radial wedge, 'c' a turned A in a mask (which the backend clips to), 'd' the same in
    /// another mask.
    /// </summary>
    private void Build(string pItems)
    {
        var aMasks = new[] { new SceneObject("MaskC").AddComponent<SpriteMask>(), new SceneObject("MaskD").AddComponent<SpriteMask>() };
        aMasks[0].Size = new Vector2(1000f, 400f);
        aMasks[1].Size = new Vector2(1000f, 300f);
        for (var i = 0; i < pItems.Length; i++)
        {
            var aObject = new SceneObject($"Item{i}") { LocalPosition = new Vector3(-300f + 40f * i, 0f, 0f) };
            switch (pItems[i])
            {
                case 'A' or 'B' or 'a' or 'w' or 'c' or 'd':
                    var aRenderer = aObject.AddComponent<SpriteRenderer>();
                    aRenderer.Sprite = (pItems[i] == 'B' ? mSheetB : mSheetA).Get(0);
                    aRenderer.SortingOrder = i;
                    if (pItems[i] is 'c' or 'd')
                    {
                        aObject.LocalEulerAngles = new Vector3(0f, 0f, 30f);
                        aRenderer.Mask = aMasks[pItems[i] == 'c' ? 0 : 1];
                    }
                    if (pItems[i] == 'a') aRenderer.Blend = BlendMode.Additive;
                    if (pItems[i] == 'w') aRenderer.Fill = FillSettings.Radial360(0.25f);
                    break;
                case 'f':
                    // A particle without a sprite is a fill.
                    var aParticles = aObject.AddComponent<ParticleSystem>();
                    aParticles.SortingOrder = i;
                    aParticles.StartSpeed = 0f;
                    aParticles.EmissionRate = 0f;
                    aParticles.Emit(1);
                    break;
                case 't':
                    var aText = aObject.AddComponent<TextRenderer>();
                    aText.Text = "Hi";
                    aText.SortingOrder = i;
                    break;
            }
        }
    }

    public static TheoryData<string, string> Lists() => new()
    {
        // items, then the batches: kind and texture ('A', 'B', '-' none yet, 't' a text), '+' additive, 'w' wedge, and the quad count.
        { "AAA", "A3" },
        { "ABA", "A1 B1 A1" },
        // Fills go with any texture; a batch of fills takes the first sprite's.
        { "AfA", "A3" },
        { "ffA", "A3" },
        { "ff", "-2" },
        { "AaaA", "A1 A+2 A1" },
        { "AtA", "A1 t1 A1" },
        { "AwA", "A1 Aw1 A1" },
        // A clip rectangle in screen pixels: 400 and 300 high.
        { "AccdA", "A1 Ac4002 Ac3001 A1" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void SpritesOfOneTextureBlendAndClipShareABatchAndTextsAndWedgesStandAlone(string pItems, string pBatches)
    {
        Build(pItems);
        var (aQuads, aBatches) = Encode();

        var aCount = (int)aBatches[0];
        var aSeen = new List<string>();
        var aNext = 0;
        for (var k = 0; k < aCount; k++)
        {
            var j = DrawEncoder.HeaderSize + k * DrawEncoder.BatchSize;
            var aFlags = (int)aBatches[j];
            var aId = (int)aBatches[j + 1];
            var aName = (aFlags & DrawEncoder.FlagKindMask) == (int)DrawKind.Text ? "t"
                : aId == mSheetA.Texture.Id ? "A" : aId == mSheetB.Texture.Id ? "B" : aId == 0 ? "-" : "?";
            if ((aFlags & DrawEncoder.FlagAdditive) != 0) aName += "+";
            if ((aFlags & DrawEncoder.FlagWedge) != 0) aName += "w";
            if ((aFlags & DrawEncoder.FlagClip) != 0) aName += $"c{aBatches[j + 7]}";
            aSeen.Add(aName + (int)aBatches[j + 3]);
            // The batches cover the quads in order, one after the other.
            Assert.Equal(aNext, (int)aBatches[j + 2]);
            aNext += (int)aBatches[j + 3];
        }
        Assert.Equal(pBatches, string.Join(' ', aSeen));
        Assert.Equal(pItems.Length, (int)aBatches[9]);
        Assert.Equal(pItems.Length * DrawEncoder.QuadSize, aQuads.Length);
        Assert.Equal(new double[] { 1366, 768, 0, 0, 1366, 768 }, aBatches[1..7]);
    }

    [Fact]
    public void AQuadIsItsTransformAndSourceAsFloatsItsColourAsBytesRedFirstAndItsMode()
    {
        var aObject = new SceneObject("Box") { LocalPosition = new Vector3(100f, 50f, 0f) };
        var aRenderer = aObject.AddComponent<SpriteRenderer>();
        aRenderer.Sprite = mSheetA.Get(0);
        aRenderer.Color = new Color(1f, 0.5f, 0f, 0.25f);
        aRenderer.Material = Material.Grey;

        var (aQuads, aBatches) = Encode();

        Assert.Equal(DrawEncoder.QuadSize, aQuads.Length);
        var aFloats = aQuads[..10].Select(BitConverter.Int32BitsToSingle).ToArray();
        // The unit square spans the sprite's 20 x 10 pixels around (100, 50) in world units: screen y runs down.
        Assert.Equal(new float[] { 20, 0, 0, 10, 683 + 100 - 10, 384 - 50 - 5, 0, 0, 20, 10 }, aFloats);
        Assert.Equal(new byte[] { 255, 128, 0, 64 }, BitConverter.GetBytes(aQuads[10]));
        Assert.Equal(DrawEncoder.QuadGrey, aQuads[11]);
        Assert.Equal(mSheetA.Texture.Id, aBatches[DrawEncoder.HeaderSize + 1]);
    }

    [Fact]
    public void AWedgeBatchCarriesTheWedgeOfItsQuad()
    {
        var aRenderer = new SceneObject("Dial").AddComponent<SpriteRenderer>();
        aRenderer.Sprite = mSheetB.Get(0);
        aRenderer.Fill = FillSettings.Radial360(0.25f);

        var (_, aBatches) = Encode();

        Assert.True(aRenderer.Fill.TryGetRadialWedge(out var aCentre, out var aStart, out var aEnd, out var aAnticlockwise));
        var j = DrawEncoder.HeaderSize;
        Assert.Equal(new double[] { aCentre.X, aCentre.Y, aStart, aEnd, aAnticlockwise ? 1 : 0 }, aBatches[(j + 8)..(j + 13)]);
    }

    [Fact]
    public void AFrameAllocatesNothingOnceTheBuffersAreLargeEnough()
    {
        Build("AfAaBtwA");
        for (var i = 0; i < 20; i++) Encode();
        // The smallest of several windows: a one-off charge of the runtime in one window is not the encoder's.
        var aLeast = long.MaxValue;
        for (var w = 0; w < 5; w++)
        {
            mRuntime.Step();
            var aBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++) mEncoder.EncodeQuads(mRuntime.Drawing.Frame, mRuntime.Drawing, mTexts);
            aLeast = Math.Min(aLeast, GC.GetAllocatedBytesForCurrentThread() - aBefore);
        }
        Assert.Equal(0, aLeast);
    }
}
