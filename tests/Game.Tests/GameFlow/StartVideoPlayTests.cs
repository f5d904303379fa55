/*
 * Steps one frame after StartVideoPlay is spawned with a player and checks the player's current
 * cutscene index: 0 when it has groups, -1 when it has none.
 */
using Engine.UI;
using Game.Framework;
using Game.Meta.Story;
using Game.Scenes;
using Xunit;

namespace Game.Tests.GameFlow;

/// <summary>The start-video component.</summary>
public sealed class StartVideoPlayTests
{
    [Theory]
    [InlineData(2, 0)]
    [InlineData(0, -1)]
    public void StartVideoPlay_starts_group_0_of_its_player_when_there_is_one(int pGroups, int pPlaying)
    {
        using var aHost = FlowKit.NewHost();
        // Zero groups becomes a null array here, not an empty one.
        var aPlayer = aHost.Spawn<CutscenePlayer>("Player", p => p.Cutscenes = pGroups > 0 ? [.. Enumerable.Range(0, pGroups).Select(static _ => new CutscenePlayer.CutsceneDataGroup())] : null);
        aHost.Spawn<StartVideoPlay>("Start", s => s.mCutscenePlayer = aPlayer);

        aHost.Step();

        Assert.Equal(pPlaying, aPlayer.mCurrentCutsceneIx);
    }
}
