using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Drawing;

/// <summary>
/// A trail without a mask writes its segments straight into the frame's list; each must be the segment the general
/// path makes (through a mask that cuts nothing, whose clip it then carries: the clip left aside), culling, fading to
/// nothing and the ring's wrap included.
/// </summary>
public sealed class TrailInPlaceTests
{
    [Theory]
    [InlineData(true, BlendMode.Normal, 8, false, 0)]
    [InlineData(false, BlendMode.Additive, 8, false, 0)] // stopped emitting: the line starts at its newest point
    [InlineData(true, BlendMode.Normal, 64, false, 0)]
    // Tinted in every channel; broad, circling the screen's top right and bottom left corners, so that segments
    // running every way are cut off at each of the four edges, some of them kept only by their breadth.
    [InlineData(true, BlendMode.Normal, 64, true, 1)]
    [InlineData(false, BlendMode.Normal, 64, true, -1)]
    public void Segments_written_in_place_are_the_segments_the_general_path_makes(bool pEmitting, BlendMode pBlend, int pCapacity, bool pTinted, int pCorner)
    {
        using var aHost = new TestHost();
        var aMask = new SceneObject("Mask").AddComponent<SpriteMask>();
        aMask.Size = new Vector2(1e6f, 1e6f);
        var aTrail = aHost.Spawn<TrailRenderer>("arrow", t =>
        {
            t.TimeToLive = 0.4f;
            t.StartWidth = pCorner == 0 ? 12f : 260f;
            t.EndWidth = pCorner == 0 ? 2f : 200f;
            t.StartColor = new Color(0.75f, 0.9f, 1f, 0.8f);
            t.EndColor = new Color(1f, 0.5f, 0.2f, 0f);
            t.Capacity = pCapacity;
            t.Blend = pBlend;
            t.Color = pTinted ? new Color(0.8f, 0.6f, 0.7f, 0.9f) : new Color(1f, 1f, 0.9f, 0.9f);
        });
        // A curve that runs off the left of the screen and back, so that some segments are culled; 30 frames fill a
        // ring of 8 several times over.
        for (var i = 0; i < 30; i++)
        {
            aTrail.Object.LocalPosition = pCorner == 0
                ? new Vector3(-700f + 40f * MathF.Cos(i * 0.3f) * i, 25f * MathF.Sin(i * 0.5f) * i, 0f)
                : new Vector3(pCorner * 800f + 260f * MathF.Cos(i * 0.45f), pCorner * 500f + 260f * MathF.Sin(i * 0.45f), 0f);
            aHost.Step();
        }
        aTrail.Emitting = pEmitting;

        var aDrawing = aHost.Runtime.Drawing;
        aTrail.Mask = aMask;
        aDrawing.BuildFrame();
        var aGeneral = aDrawing.Frame.Commands.ToArray().Where(c => c.Owner == aTrail).Select(static c => c with { HasClip = false, Clip = default }).ToArray();
        aTrail.Mask = null;
        aDrawing.BuildFrame();
        var aInPlace = aDrawing.Frame.Commands.ToArray().Where(c => c.Owner == aTrail).ToArray();

        Assert.InRange(aGeneral.Length, 3, aTrail.PointCount - 2); // some drawn, some culled off the screen
        Assert.Equal(aGeneral, aInPlace);
    }
}
