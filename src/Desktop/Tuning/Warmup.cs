using System;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Threading;

namespace Desktop;

/// <summary>
/// Compiles the game's own code on a spare core while the splash shows. Without it the first level load, the
/// first tap and the first result screen each stop the main thread for tens of milliseconds while the runtime
/// compiles the methods they call for the first time; compiled beforehand, those frames keep to the budget.
/// Only compiles: no type is initialised and nothing of the game runs on the warm-up thread.
/// </summary>
public static class Warmup
{
    private static readonly Type[] Anchors =
    {
        typeof(Engine.World),          // Engine
        typeof(Services.ServiceSets),  // Services
        typeof(Game.Scene.GameScene),  // Game
        typeof(Warmup),                // Desktop
    };

    /// <summary>Starts compiling in the background; returns at once.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026",
        Justification = "Only the JIT builds, which are not trimmed, get past the guard; the release is compiled ahead of time and has nothing left to compile.")]
    public static void Start()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        var thread = new Thread(CompileAll) { IsBackground = true, Name = "Warm-up" };
        thread.Start();
    }

    [RequiresUnreferencedCode("Walks every type of the game's assemblies by reflection.")]
    private static void CompileAll()
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var anchor in Anchors)
        {
            Type[] types;
            try { types = anchor.Assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t != null)!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(All)) Compile(method);
                foreach (var ctor in type.GetConstructors(All))
                    if (!ctor.IsStatic) Compile(ctor);
            }
        }
    }

    [RequiresUnreferencedCode("Reads method bodies by reflection.")]
    private static void Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception) { /* a method the runtime will not compile ahead (say, one with a special signature): it compiles on first call as before */ }
    }
}
