using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;

namespace Game.Tests.Match3.Powers;

/// <summary>
/// A board object with its bus and the power buttons' holder as the game builds it (both buttons, their parts and the
/// game's own board art), the cursor service with one image name per cursor id, and stand-ins for the referee's pause and play
/// state and for the board's state, centre and size. Optionally the real board input too. A recorder keeps the
/// buttons' events as the bus delivers them, with their frame.
/// </summary>
internal sealed class PowersRig : IDisposable
{
    public static readonly string[] ButtonEvents = ["TridentFilled", "TridentButtonClicked", "ShuffleFilled", "ShuffleButtonClicked"];

    /// <summary>The cursor service's image by id: None, Pointer, Hand, Trident, Shuffle.</summary>
    public static readonly string[] CursorImages = ["none", "pointer", "hand", "trident", "shuffle"];

    public readonly TestHost Host;
    public readonly SceneObject Board;
    public readonly SceneObject Holder;
    public readonly RunePowersDisplay Display;
    public readonly RunePowerTrident Trident;
    public readonly RunePowerShuffle Shuffle;
    public readonly InputHandlerNx? Input;

    public bool Paused;
    public Match3Manager.PlayState PlayState = Match3Manager.PlayState.GamePlay;
    public BoardManager.State BoardState = BoardManager.State.BoardAnimatingIn;
    public Vector3 BoardCentre = new(-40f, 20f, 0f);
    public Vector3 BoardSize = new(504f, 448f, 0f);

    public readonly List<(long Frame, string Name)> Events = new();

    /// <param name="pHolderAt">Where the holder stands when the buttons start (world), instead of its own place.</param>
    /// <param name="pWithInput">Also the board input, switched on as in play.</param>
    public PowersRig(Vector3? pHolderAt = null, bool pWithInput = false)
    {
        Host = new TestHost();
        Host.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        Host.Spawn<MouseCursorManager>("Cursors", c =>
        {
            c.MouseTextures = CursorImages;
            c.Hotspots = [.. CursorImages.Select(static _ => Vector2.Zero)];
        });
        PowerLinks.IsPausedHook = () => Paused;
        PowerLinks.PlayStateHook = () => PlayState;
        PowerLinks.BoardStateHook = () => BoardState;
        PowerLinks.BoardCentreHook = () => BoardCentre;
        PowerLinks.BoardSizeHook = () => BoardSize;
        InputLinks.PlayStateHook = () => PlayState;
        SceneObject? aBoard = null;
        InputHandlerNx? aInput = null;
        Host.Runtime.Build(() =>
        {
            aBoard = new SceneObject("Match3Board");
            aBoard.AddComponent<Match3EventHandler>();
            if (pWithInput) aInput = aBoard.AddComponent<InputHandlerNx>();
        });
        Board = aBoard!;
        Input = aInput;
        Holder = BoardPrefabs.PowerButtons.Instantiate(Board);
        if (pHolderAt is { } aAt) Holder.Position = aAt;
        Display = Holder.GetComponent<RunePowersDisplay>()!;
        Trident = Holder.GetComponentInChildren<RunePowerTrident>()!;
        Shuffle = Holder.GetComponentInChildren<RunePowerShuffle>()!;
        if (aInput is not null)
        {
            aInput.mTridentPower = Trident;
            aInput.mShufflePower = Shuffle;
        }
        foreach (var aName in ButtonEvents)
        {
            var aEventName = aName;
            Match3EventHandler.AddHandler(aName, _ => Events.Add((Host.Frame, aEventName)));
        }
        MovePointerTo(new Vector2(-600f, -300f)); // away from both buttons
    }

    public ScriptedInput Pointer => (ScriptedInput)Host.Runtime.Input.Backend;

    public IEnumerable<string> Names => Events.Select(static e => e.Name);

    /// <summary>The image of the cursor on screen ("pointer", "trident", ...).</summary>
    public string? Cursor => Host.Runtime.Screen.Cursor.Image;

    public Vector2 Screen(Vector2 pWorld) => Host.Runtime.Drawing.GetView(RenderPass.World).WorldToScreen(pWorld);

    public static Vector2 CentreOf(Component pButton) => new(pButton.Object.Position.X, pButton.Object.Position.Y);

    public void MovePointerTo(Vector2 pWorld) => Pointer.MoveTo(Screen(pWorld));

    /// <summary>A click on a button's centre, then a frame for the click and one for the bus.</summary>
    public void ClickOn(Component pButton)
    {
        Pointer.Click(Screen(CentreOf(pButton)));
        Host.Step(2);
    }

    /// <summary>An event on the board's bus, as the board input or the referee raise it, and the frame that delivers it.</summary>
    public void Raise(string pEvent)
    {
        Match3EventHandler.EnqueueEvent(pEvent, string.Empty);
        Host.Step();
    }

    /// <summary>Steps until the condition holds; the game seconds it took.</summary>
    public float SecondsUntil(Func<bool> pCondition, int pMaxFrames = 2000) => Host.RunUntil(pCondition, pMaxFrames) * FrameTime.FixedStep;

    /// <summary>Steps until both bars are full.</summary>
    public void FillBoth() => Host.RunUntil(() => Trident.mPowerState == RunePowerTrident.PowerState.Filled
        && Shuffle.mPowerState == RunePowerShuffle.PowerState.Filled, 400);

    public static SpriteRenderer Sprite(SceneObject? pPart) => pPart!.GetComponent<SpriteRenderer>()!;

    public void Dispose() => Host.Dispose();
}
