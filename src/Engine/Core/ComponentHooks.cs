using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which of the per-frame callbacks a component type writes for itself. The frame loop visits only those: a
/// component that keeps the empty base <c>Start</c> and <c>Update</c> is never called, and most of a figure's parts
/// (renderers, colliders) are such.
/// </summary>
internal static class ComponentHooks
{
    public const byte Start = 1;
    public const byte Update = 2;

    private static readonly Dictionary<Type, byte> Known = new();

    public static byte Of([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        lock (Known)
        {
            if (Known.TryGetValue(type, out var hooks)) return hooks;
            hooks = 0;
            if (Declares(type, nameof(Component.Start))) hooks |= Start;
            if (Declares(type, nameof(Component.Update))) hooks |= Update;
            Known[type] = hooks;
            return hooks;
        }
    }

    // The most derived override is the one GetMethod finds; a type that keeps the base's finds Component's own.
    private static bool Declares([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Not found would mean the method's description was left out of the build: call it, to be safe.
        return m == null || m.DeclaringType != typeof(Component);
    }
}
