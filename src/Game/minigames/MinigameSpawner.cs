using Engine;
using Game.Match3;

namespace Game.Minigames;

/// <summary>
/// A test spawner of the "MiniGames" scene (placed in a debug build only): each of its buttons creates one board
/// template at the origin under <see cref="MiniGamesParent"/> and starts it; every button keeps its board in the first
/// slot of <see cref="mMiniGames"/>, so a second press refers to the new board only.
/// </summary>
public sealed class MinigameSpawner : Component
{
    public const int SliderIx = 0, JigsawIx = 1, MemoryIx = 2, Match3Ix = 3;

    public SceneObject? MiniGamesParent;
    public Prefab? SliderTemplate;
    public Prefab? JigsawTemplate;
    public Prefab? MemoryTemplate;
    public Prefab? Match3Template;
    public int mDifficulty;

    /// <summary>How each board starts (the same hooks the host uses): puzzle count and start at a puzzle index.</summary>
    public MiniGameManager.BoardHooks? SliderHooks;
    public MiniGameManager.BoardHooks? JigsawHooks;
    public MiniGameManager.BoardHooks? MemoryHooks;

    public SceneObject?[] mMiniGames = new SceneObject?[4];

    /// <summary>The match-3 referee of a board made by button 3 (looked up, nothing else is done with it).</summary>
    public Match3Manager? mMatch3Referee;

    public void OnSpawnButtonClick(int pIx)
    {
        switch (pIx)
        {
            case SliderIx:
                Spawn(SliderTemplate, SliderHooks, pRandomPuzzle: true);
                break;
            case JigsawIx:
                Spawn(JigsawTemplate, JigsawHooks, pRandomPuzzle: true);
                break;
            case MemoryIx:
                Spawn(MemoryTemplate, MemoryHooks, pRandomPuzzle: false);
                break;
            case Match3Ix:
                if (Create(Match3Template) is { } aBoard) mMatch3Referee = aBoard.GetComponent<Match3Manager>();
                break;
        }
    }

    private void Spawn(Prefab? pTemplate, MiniGameManager.BoardHooks? pHooks, bool pRandomPuzzle)
    {
        if (Create(pTemplate) is not { } aBoard || pHooks is null) return;
        var aPuzzle = 0;
        if (pRandomPuzzle && pHooks.PuzzleCount is { } aCount)
        {
            var aPuzzles = aCount(aBoard, mDifficulty);
            aPuzzle = aPuzzles > 0 ? Runtime.Random.Range(0, aPuzzles) : 0;
        }
        pHooks.Start(aBoard, mDifficulty, aPuzzle);
    }

    private SceneObject? Create(Prefab? pTemplate)
    {
        if (pTemplate is null) return null;
        var aBoard = pTemplate.Instantiate(MiniGamesParent.IsAlive() ? MiniGamesParent : null);
        aBoard.LocalPosition = System.Numerics.Vector3.Zero;
        mMiniGames[0] = aBoard;
        return aBoard;
    }
}
