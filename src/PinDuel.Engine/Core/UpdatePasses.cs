using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace PinDuel.Engine;

/// <summary>Which of the per-frame calls a component type overrides; the frame loop skips the others.</summary>
[Flags]
internal enum UpdatePasses
{
    None = 0,
    Fixed = 1,
    Frame = 2,
    Late = 4,
}

/// <summary>Finds, once per component type, which per-frame calls it overrides.</summary>
internal static class UpdatePassesOf
{
    private static readonly ConcurrentDictionary<Type, UpdatePasses> Known = new();

    public static UpdatePasses Get(Type type) => Known.GetOrAdd(type, Find);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component types keep their own methods.")]
    private static UpdatePasses Find(Type type)
    {
        var passes = UpdatePasses.None;
        if (Overrides(type, "FixedUpdate")) passes |= UpdatePasses.Fixed;
        if (Overrides(type, "Update")) passes |= UpdatePasses.Frame;
        if (Overrides(type, "LateUpdate")) passes |= UpdatePasses.Late;
        return passes;
    }

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
