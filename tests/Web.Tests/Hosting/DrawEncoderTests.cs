/*
 * Checks how DrawEncoder turns a drawn frame into a flat list of numbers: a header, then commands,
 * with extra values after a command that has a wedge. Each test builds scene objects in a fresh
 * Runtime, and Encode steps it once before encoding what was drawn. Texts travel apart from the
 * numbers, through the ITextSink that TextRecorder implements, so the tests can also see when a
 * text is sent again. The encoder lives as long as the test and remembers the texts it has sent.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Web.Hosting;
using Xunit;

namespace Web.Tests.Hosting;

/// <summary>
/// The tests reset static state, which the whole process shares; xUnit does not run tests of one
/// collection in parallel with each other.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class DrawEncoderTests : IDisposable
{
    private sealed class TextRecorder : ITextSink
    {
        public readonly List<(int Id, string Text, string Font, double[] Runs)> Sent = new();

        /// <summary>
        /// A segment is only a view of an array, so the values are copied to keep them as they were
        /// at the time of the call.
        /// </summary>
        public void SendText(int pId, string pText, string pFont, ArraySegment<double> pRuns) => Sent.Add((pId, pText, pFont, pRuns.ToArray()));
    }

    private readonly Runtime mRuntime;
    private readonly DrawEncoder mEncoder = new();
    private readonly TextRecorder mTexts = new();

    public DrawEncoderTests()
    {
        StaticState.ResetAll();
        mRuntime = new Runtime();
    }

    public void Dispose()
    {
        mRuntime.Dispose();
        StaticState.ResetAll();
    }

    private ArraySegment<double> Encode()
    {
        // Without a step, changes made to the scene since the last call would not be in the frame.
        mRuntime.Step();
        return mEncoder.Encode(mRuntime.Drawing.Frame, mRuntime.Drawing, mTexts);
    }

    [Fact]
    public void ASpriteBecomesOneCommandWithItsTextureSourceTransformAndPackedColour()
    {
        var aSheet = mRuntime.Drawing.Sprites.AddImage("Sprites/box", 20, 10);
        // The 1366 x 768 screen has its middle at (683, 384), so this position lands at (783, 334)
        // and the sprite's top left corner at (773, 329).
        var aObject = new SceneObject("Box") { LocalPosition = new Vector3(100f, 50f, 0f) };
        var aRenderer = aObject.AddComponent<SpriteRenderer>();
        aRenderer.Sprite = aSheet.Get(0);
        aRenderer.Color = new Color(1f, 0.5f, 0f, 0.5f);
        aRenderer.Blend = BlendMode.Additive;

        var aFrame = Encode();

        Assert.Equal(1, aFrame[0]);
        Assert.Equal(new double[] { 1366, 768, 0, 0, 1366, 768 }, aFrame[1..7].ToArray());
        Assert.Equal(DrawEncoder.HeaderSize + DrawEncoder.CommandSize, aFrame.Count);
        var aCommand = aFrame[DrawEncoder.HeaderSize..].ToArray();
        Assert.Equal((int)DrawKind.Sprite | DrawEncoder.FlagAdditive, (int)aCommand[0]);
        Assert.Equal(aSheet.Texture.Id, aCommand[1]);
        Assert.Equal(new double[] { 0, 0, 20, 10 }, aCommand[2..6]);
        // The unit square spans the sprite's 20 x 10 pixels around (100, 50) in world units: screen y runs down.
        Assert.Equal(new double[] { 20, 0, 0, 10, 683 + 100 - 10, 384 - 50 - 5 }, aCommand[6..12]);
        // Packed as red, green, blue, alpha from the highest byte down; 0.5 becomes 0x80.
        Assert.Equal(0xFF800080u, (uint)aCommand[12]);
    }

    [Fact]
    public void ATextIsSentOnceAndAgainOnlyWhenItChanges()
    {
        var aText = new SceneObject("Label").AddComponent<TextRenderer>();
        aText.Text = "Score <color=#FF0000>12</color>";
        aText.FontName = "Title";

        Encode();
        Encode();
        Encode();

        var aFirst = Assert.Single(mTexts.Sent);
        Assert.Equal("Score 12", aFirst.Text);
        Assert.Equal("Title", aFirst.Font);
        Assert.Equal(2, aFirst.Runs[2]); // two runs: "Score " in white, "12" in red
        // Three values come first, then six for each run with the colour last: the second run
        // starts at 9 and its colour is at 14.
        Assert.Equal(0xFF0000FFu, (uint)aFirst.Runs[3 + 6 + 5]);

        aText.Text = "Score 13";
        var aFrame = Encode();

        Assert.Equal(2, mTexts.Sent.Count);
        Assert.Equal("Score 13", mTexts.Sent[1].Text);
        Assert.Equal((int)DrawKind.Text, (int)aFrame[DrawEncoder.HeaderSize]);
        Assert.Equal(aText.Layout.Id, aFrame[DrawEncoder.HeaderSize + 1]);

        // Makes the encoder send the text again although it has not changed.
        mEncoder.ForgetTexts();
        Encode();
        Assert.Equal(3, mTexts.Sent.Count);
    }

    [Fact]
    public void ARadialFillCarriesItsWedge()
    {
        var aSheet = mRuntime.Drawing.Sprites.AddImage("Sprites/dial", 16, 16);
        var aRenderer = new SceneObject("Dial").AddComponent<SpriteRenderer>();
        aRenderer.Sprite = aSheet.Get(0);
        aRenderer.Fill = FillSettings.Radial360(0.25f);

        var aFrame = Encode();

        Assert.Equal(DrawEncoder.HeaderSize + DrawEncoder.CommandSize + DrawEncoder.WedgeSize, aFrame.Count);
        // The flag shares one number with the draw kind, so it is masked out before comparing.
        Assert.Equal(DrawEncoder.FlagWedge, (int)aFrame[DrawEncoder.HeaderSize] & DrawEncoder.FlagWedge);
        // The expected wedge is taken from the fill itself, so this checks that the encoder passes
        // it on, not how the angles are worked out.
        Assert.True(aRenderer.Fill.TryGetRadialWedge(out var aCentre, out var aStart, out var aEnd, out _));
        var aWedge = aFrame[(DrawEncoder.HeaderSize + DrawEncoder.CommandSize)..].ToArray();
        Assert.Equal(new double[] { aCentre.X, aCentre.Y, aStart, aEnd, 0 }, aWedge);
    }
}
