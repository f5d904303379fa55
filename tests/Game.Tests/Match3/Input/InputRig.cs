using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Platform;
using Game.Match3;
using Game.Tests.Match3.Board;

namespace Game.Tests.Match3.Input;

/// <summary>
/// A board (the board rig) with the real board input and hint arrow on it, a scripted pointer that speaks in world
/// units, and stand-ins for the referee's play state and mode, the swap referee and the two power buttons.
/// The swap referee's stand-in says yes to every swap unless <see cref="CanSwap"/> says otherwise and records each
/// swap started; the journal records the board input's events as the bus delivers them.
/// </summary>
internal sealed class InputRig : IDisposable
{
    public static readonly string[] InputEvents =
        ["ClickOnRune", "TridentUsed", "TridentNotUsed", "ShuffleUsed", "ShuffleNotUsed"];

    public readonly BoardRig Board;
    public InputHandlerNx Input = null!;
    public HintMatch Hint = null!;
    public SpriteRenderer Arrow = null!;
    public SpriteRenderer Glow = null!;
    public Sprite[] HintSprites = [];

    public Match3Manager.PlayState PlayState = Match3Manager.PlayState.GamePlay;
    public GameTypes PlayMode = GameTypes.MATCH3;
    public Func<SquareInfo, SquareInfo, bool> CanSwap = static (_, _) => true;

    public readonly List<(SquareInfo First, SquareInfo Second)> Swaps = new();
    public int TridentActivations;
    public int ShuffleActivations;

    /// <summary>The board input's events as delivered: name and payload.</summary>
    public readonly List<(string Name, object? Payload)> Events = new();

    /// <param name="pHintArt">False: the hint arrow has no sprites, no renderer and no glow, as a scene without its art.</param>
    public InputRig(string pMap = "000000\n000000\n000000\n000000", int pTop = 5, int pLeft = 7, bool pHintArt = true)
    {
        Board = new BoardRig(BoardText.Level(pMap, pTop: pTop, pLeft: pLeft), pSetup: b =>
        {
            Input = b.Object.AddComponent<InputHandlerNx>();
            var aArrowObject = new SceneObject("HintArrow", b.BoardParent);
            if (!pHintArt)
            {
                Hint = aArrowObject.AddComponent<HintMatch>();
                Hint.HintSprites = null;
                return;
            }
            Arrow = aArrowObject.AddComponent<SpriteRenderer>();
            Arrow.Alpha = 0f;
            var aGlowObject = new SceneObject("HintGlow", aArrowObject);
            Glow = aGlowObject.AddComponent<SpriteRenderer>();
            Glow.Alpha = 0f;
            var aLibrary = b.Runtime.Drawing.Sprites;
            HintSprites = [.. Enumerable.Range(0, 4).Select(i => aLibrary.AddImage("hint" + i, 64, 64).Get(0)!)];
            Hint = aArrowObject.AddComponent<HintMatch>();
            Hint.HintSprites = HintSprites;
            Hint.GameObjGlow = aGlowObject;
        });
        // After the board rig: its new host clears every hook.
        InputLinks.PlayStateHook = () => PlayState;
        InputLinks.PlayModeHook = () => PlayMode;
        InputLinks.CanSwapHook = (a, b) => CanSwap(a, b);
        InputLinks.BeginSwapHook = (a, b) => Swaps.Add((a, b));
        InputLinks.ActivateTridentHook = () => TridentActivations++;
        InputLinks.ActivateShuffleHook = () => ShuffleActivations++;
        foreach (var aName in InputEvents)
        {
            var aEventName = aName;
            Match3EventHandler.AddHandler(aName, e => Events.Add((aEventName, e.mEventData)));
        }
        Board.Play();
        Host.Step(); // the input handler sees GamePlay and switches itself on
    }

    public Engine.Tests.Harness.TestHost Host => Board.Host;

    public ScriptedInput Pointer => (ScriptedInput)Host.Runtime.Input.Backend;

    public IEnumerable<string> Names => Events.Select(static e => e.Name);

    public Square At(int pY, int pX) => Board.At(pY, pX);

    /// <summary>The world centre of the square at row <paramref name="pY"/>, column <paramref name="pX"/>.</summary>
    public Vector2 CentreOf(int pY, int pX)
    {
        var aPos = At(pY, pX).Object.Position;
        return new Vector2(aPos.X, aPos.Y);
    }

    /// <summary>A world point as the screen pixel the pointer reports.</summary>
    public Vector2 Screen(Vector2 pWorld) => Host.Runtime.Drawing.GetView(RenderPass.World).WorldToScreen(pWorld);

    public Rune PutRune(int pY, int pX, int pId = RuneIds.RUNE_004) => Board.PutRune(pY, pX, pId, Rune.State.Normal);

    public void MoveTo(Vector2 pWorld) => Pointer.MoveTo(Screen(pWorld));

    public void Press(Vector2 pWorld, PointerButton pButton = PointerButton.Left) => Pointer.Press(pButton, Screen(pWorld));

    public void Release(PointerButton pButton = PointerButton.Left) => Pointer.Release(pButton);

    /// <summary>A click of a button anywhere, then one frame for the input step and one for the bus.</summary>
    public void ClickAndDeliver(Vector2 pWorld, PointerButton pButton = PointerButton.Left)
    {
        Pointer.Click(Screen(pWorld), pButton);
        Host.Step(2);
    }

    // A finger as the browser reports it: a touch event and the pointer event the page sends with it.
    public void TouchDown(Vector2 pWorld)
    {
        var aScreen = Screen(pWorld);
        Pointer.TouchBegin(1, aScreen);
        Pointer.Press(PointerButton.Left, aScreen);
    }

    public void TouchMove(Vector2 pWorld)
    {
        var aScreen = Screen(pWorld);
        Pointer.MoveTo(aScreen);
        Pointer.TouchMove(1, aScreen);
    }

    public void TouchUp(Vector2 pWorld)
    {
        var aScreen = Screen(pWorld);
        Pointer.TouchEnd(1, aScreen);
        Pointer.Release(PointerButton.Left, aScreen);
    }

    /// <summary>Puts the input in a power mode the way the power button does, through the bus.</summary>
    public void PowerButtonClicked(string pEvent)
    {
        Match3EventHandler.EnqueueEvent(pEvent, string.Empty);
        Host.Step();
    }

    /// <summary>The selection marker's alpha once its fade has run.</summary>
    public float MarkerAlpha()
    {
        Host.StepSeconds(0.1f);
        return Board.Board.GameObjSquareSelected!.GetComponent<SpriteRenderer>()!.Alpha;
    }

    public IReadOnlyList<string> Screenshots => ((HeadlessScreenshotBackend)Host.Runtime.Screen.ScreenshotBackend).Requests;

    public void Dispose() => Board.Dispose();
}
