using Engine.Tests.Harness;
using Game.Editors;
using Game.Match3;
using Game.Tests.GameFlow;
using Xunit;

namespace Game.Tests.Editors;

/// <summary>
/// The match-3 editor allocates nothing per frame once warm: at rest with a level shown, and while a stroke paints
/// the cells it crosses (the pointer held, one new cell a frame, back and forth along a row). Whole frames with their
/// draw lists.
/// </summary>
public sealed class EditorAllocationTests
{
    [Fact]
    public void The_editor_at_rest_with_a_level_shown_allocates_nothing_once_warm()
    {
        using var aRig = new EditorRig();
        aRig.Load(FlowKit.ShippedSet);
        Assert.NotNull(aRig.Screen.mCurLevelData);
        aRig.Host.Step(120);
        Assert.Equal(0, Allocations.LeastOverFrames(aRig.Host, 60));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stroke_painting_a_cell_every_frame_allocates_nothing_once_warm(bool pLetter)
    {
        using var aRig = new EditorRig();
        aRig.Load(FlowKit.ShippedSet);
        aRig.Host.Step(10);
        aRig.Palette.OnSquareButtonClick((int)SquareType.COVERED);
        if (pLetter) aRig.Palette.OnSquareModifierButtonClick(0);
        const int Row = 6;
        aRig.Input.MoveTo(aRig.ScreenPoint(aRig.Cell(2, Row).Object)).Press();
        aRig.Host.Step();
        // One sweep: the pointer enters the next cell of the row in every frame, 14 cells right, then 14 back.
        void Sweep()
        {
            for (var x = 3; x <= 16; x++)
            {
                aRig.Input.MoveTo(aRig.ScreenPoint(aRig.Cell(x, Row).Object));
                aRig.Host.Step();
            }
            for (var x = 15; x >= 2; x--)
            {
                aRig.Input.MoveTo(aRig.ScreenPoint(aRig.Cell(x, Row).Object));
                aRig.Host.Step();
            }
        }
        Sweep();
        var aAllocated = Allocations.Least(Sweep);
        aRig.Input.Release();
        aRig.Host.Step();
        Assert.Equal(0, aAllocated);
        // The stroke painted: every cell of the row has the painted type.
        for (var x = 2; x <= 16; x++) Assert.Equal((int)SquareType.COVERED, aRig.Cell(x, Row).mTileID);
    }
}
