using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which per-frame hooks a component type has of its own, found once per type; and which of the life hooks (created,
/// enabled, started, disabled, destroyed), so that making and destroying many objects calls only the hooks that do
/// something (each call is a protected region, dear on the browser's interpreter).
/// </summary>
internal readonly record struct StepHooks(bool HasStep, bool HasLateStep, bool HasFixedStep)
{
    private static readonly ConcurrentDictionary<Type, StepHooks> sByType = new();

    public bool HasCreated { get; init; }
    public bool HasEnabled { get; init; }
    public bool HasStarted { get; init; }
    public bool HasDisabled { get; init; }
    public bool HasDestroyed { get; init; }

    public static StepHooks Of(Type pType) => sByType.GetOrAdd(pType, static t => new StepHooks(Overrides(t, "Step"), Overrides(t, "LateStep"), Overrides(t, "FixedStep"))
    {
        HasCreated = Overrides(t, "OnCreated"),
        HasEnabled = Overrides(t, "OnEnabled"),
        HasStarted = Overrides(t, "OnStarted"),
        HasDisabled = Overrides(t, "OnDisabled"),
        HasDestroyed = Overrides(t, "OnDestroyed"),
    });

    /// <summary>
    /// True unless the hook that <paramref name="pType"/> runs is the empty one of <see cref="Component"/>; when in doubt
    /// (no method found), true.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070",
        Justification = "The hooks are virtual methods the runtime calls, so the trimmer keeps every override of a type that is made; a trimmed one could only be the empty base.")]
    private static bool Overrides(Type pType, string pName)
    {
        var aMethod = pType.GetMethod(pName, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return aMethod is null || aMethod.DeclaringType != typeof(Component);
    }
}
