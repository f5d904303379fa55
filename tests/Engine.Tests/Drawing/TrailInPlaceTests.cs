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
    [InlineData(true, BlendMode.Normal, 8)]
    [InlineData(false, BlendMode.Additive, 8)] // stopped emitting: the line starts at its newest point
    [InlineData(true, BlendMode.Normal, 64)]
    public void Segments_written_in_place_are_the_segments_the_general_path_makes(bool pEmitting, BlendMode pBlend, int pCapacity)
    {
        using var aHost = new TestHost();
        var aMask = new SceneObject("Mask").AddComponent<SpriteMask>();
        aMask.Size = new Vector2(1e6f, 1e6f);
        var aTrail = aHost.Spawn<TrailRenderer>("arrow", t =>
        {
            t.TimeToLive = 0.4f;
            t.StartWidth = 12f;
            t.EndWidth = 2f;
            t.StartColor = new Color(0.75f, 0.9f, 1f, 0.8f);
            t.EndColor = new Color(1f, 0.5f, 0.2f, 0f);
            t.Capacity = pCapacity;
            t.Blend = pBlend;
            t.Color = new Color(1f, 1f, 0.9f, 0.9f);
        });
        // A curve that runs off the left of the screen and back, so that some segments are culled; 30 frames fill a
        // ring of 8 several times over.
        for (var i = 0; i < 30; i++)
        {
            aTrail.Object.LocalPosition = new Vector3(-700f + 40f * MathF.Cos(i * 0.3f) * i, 25f * MathF.Sin(i * 0.5f) * i, 0f);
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
