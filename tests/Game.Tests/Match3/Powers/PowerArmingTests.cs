using System.Numerics;
using Engine.Input;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Powers;

/// <summary>Both buttons with the real board input: arming one power while the other is armed.</summary>
public sealed class PowerArmingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Arming_the_other_power_gives_the_first_back_full_and_keeps_the_new_cursor(bool pShuffleFirst)
    {
        using var aRig = new PowersRig(pWithInput: true);
        aRig.FillBoth();

        aRig.ClickOn(pShuffleFirst ? aRig.Shuffle : aRig.Trident);
        aRig.ClickOn(pShuffleFirst ? aRig.Trident : aRig.Shuffle);
        aRig.Host.Step(2);

        var (aArmed, aGivenBack) = pShuffleFirst
            ? ((int)aRig.Trident.mPowerState, (int)aRig.Shuffle.mPowerState)
            : ((int)aRig.Shuffle.mPowerState, (int)aRig.Trident.mPowerState);
        Assert.Equal((3, 2), (aArmed, aGivenBack)); // ReadyToFire, Filled
        Assert.Equal(pShuffleFirst ? InputHandlerNx.InputMode.PowerTrident : InputHandlerNx.InputMode.PowerShuffle, aRig.Input!.mMode);
        Assert.Equal(pShuffleFirst ? "trident" : "shuffle", aRig.Cursor);

        // The button given back can be armed again; the shortcut then cancels the other one.
        aRig.Pointer.Click(aRig.Screen(new Vector2(-600f, -300f)), pShuffleFirst ? PointerButton.Middle : PointerButton.Right);
        aRig.Host.Step(3);
        Assert.Equal((2, 2), ((int)aRig.Trident.mPowerState, (int)aRig.Shuffle.mPowerState));
        Assert.Equal(InputHandlerNx.InputMode.Normal, aRig.Input.mMode);
        Assert.Equal("pointer", aRig.Cursor);
    }
}
