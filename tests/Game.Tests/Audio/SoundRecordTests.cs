using Game.Framework;
using Game.Tests.Presentation;
using Xunit;

namespace Game.Tests.Audio;

/// <summary>
/// The sound service plays through each sound's record, found once (its row of the table, its group's sources, the
/// sources started on it): a busy level played by the level bot sounds the same, play by play, as with every table
/// looked up by the sound's id at each play; through bombs, arrows and chains that run into the limits of copies.
/// </summary>
public sealed class SoundRecordTests
{
    [Theory]
    [InlineData(4, 0)] // casual 5, the busiest: its fireworks sound more copies than the limits let through
    [InlineData(2, 1)] // expert 3: bombs and arrows
    public void A_level_sounds_the_same_through_the_sounds_records_as_looking_each_table_up_by_id(int pLevel, int pDifficulty)
    {
        var aRecords = PlayedLevel.Play(pLevel, pDifficulty, static _ => { });
        var aLookedUp = PlayedLevel.Play(pLevel, pDifficulty, static _ => AudioManager._mInstance!.mLooksUpEachPlay = true);

        // The level's arrows ask for more whooshes at once than the three copies their sound may have: the limit is met
        // and never passed, so the plays turned away are among those compared.
        Assert.Equal(3, MostAtOnce(aRecords.Sounds, SoundIds.WhooshRowColDestroyer2));
        PlayedLevel.AssertSame(aLookedUp, aRecords);
    }

    /// <summary>The most copies of a sound that sounded at once in a play's log ("time kind clip source volume" lines, in order).</summary>
    private static int MostAtOnce(List<string> pSounds, string pClip)
    {
        int aNow = 0, aMost = 0;
        foreach (var aLine in pSounds)
        {
            var aParts = aLine.Split(' ');
            if (aParts[2] != pClip) continue;
            if (aParts[1] == "Start") aMost = Math.Max(aMost, ++aNow);
            else if (aParts[1] is "Stop" or "End") aNow--;
        }
        return aMost;
    }
}
