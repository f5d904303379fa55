using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Harness;

/// <summary>
/// A headless runtime for one test: fixed 1/60 s step, seeded random streams, in-memory data folder and preferences.
/// Disposing it destroys every object and clears all static state, so the next test starts clean.
/// </summary>
public sealed class TestHost : IDisposable
{
    public TestHost(ulong pSeed = 12345, IDataFolder? pDataFolder = null, IPreferenceStore? pPreferences = null)
    {
        StaticState.ResetAll();
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = pSeed,
            DataFolder = pDataFolder,
            Preferences = pPreferences,
        });
    }

    public Runtime Runtime { get; }
    public DiagnosticConsole Console => Runtime.Console;
    public long Frame => Runtime.Time.FrameCount;

    /// <summary>Steps <paramref name="pFrames"/> frames.</summary>
    public void Step(int pFrames = 1) => Runtime.StepFrames(pFrames);

    /// <summary>Steps frames for at least <paramref name="pSeconds"/> of game time.</summary>
    public void StepSeconds(float pSeconds) => Step((int)Math.Ceiling(pSeconds / FrameTime.FixedStep - 1e-4));

    /// <summary>Steps until <paramref name="pCondition"/> holds; fails the test when it does not within the cap.</summary>
    public int RunUntil(Func<bool> pCondition, int pMaxFrames = 10_000)
    {
        for (var i = 0; i < pMaxFrames; i++)
        {
            if (pCondition()) return i;
            Runtime.Step();
        }
        if (pCondition()) return pMaxFrames;
        throw new Xunit.Sdk.XunitException($"The condition did not hold within {pMaxFrames} frames.");
    }

    /// <summary>Creates an object with one component, as one build (so the component's values can be set first).</summary>
    public T Spawn<T>(string pName, Action<T>? pSetup = null, SceneObject? pParent = null) where T : Component, new()
    {
        T? aComponent = null;
        Runtime.Build(() =>
        {
            var aObj = new SceneObject(pName, pParent);
            aComponent = aObj.AddComponent<T>();
            pSetup?.Invoke(aComponent);
        });
        return aComponent!;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        StaticState.ResetAll();
    }
}
