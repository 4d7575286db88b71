using System.Reflection;
using System.Runtime.CompilerServices;
using Rickshaw.Scenes;

namespace Rickshaw.Desktop;

/// <summary>
/// Compiles the game's code on a spare core while the window opens and the fonts load, so that building the first
/// scene runs compiled code instead of waiting on the compiler for each method it meets (most of its time otherwise).
/// Only compiles: nothing of the game runs on that thread.
/// </summary>
public static class JitWarmup
{
    /// <summary>
    /// What the program starts on spare cores before it opens its window: compiling the game's code, and the
    /// career towns' plans (plain data every load of a town shares), the town of <paramref name="scene"/> first.
    /// </summary>
    public static void Begin(string? scene = null)
    {
        Start(typeof(Rickshaw.Scenes.CityScene).Assembly, typeof(Rickshaw.Game.gameplay).Assembly, typeof(Rickshaw.Platform.Engine).Assembly);
        _ = PreparePlans(scene);
    }

    /// <summary>Every career town's shared plan in turn on one spare core, the one of <paramref name="first"/> (a scene name) first.</summary>
    internal static Task PreparePlans(string? first) => Task.Run(() =>
    {
        var towns = new[] { CareerEnvironment.City, CareerEnvironment.Offroad, CareerEnvironment.Highway };
        foreach (var town in towns.OrderBy(t => t.Scene == first ? 0 : 1))
        {
            // A plan that fails here is made again by its load, which reports the fault.
            try { town.Plan(); }
            catch (Exception) { }
        }
    });

    /// <summary>The assemblies in turn, on one thread (several threads contend for the compiler and gain nothing).</summary>
    internal static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() =>
        {
            // Whatever goes wrong here only leaves code to be compiled when first called: never a reason to stop the game.
            try { foreach (var a in assemblies) Compile(a); }
            catch (Exception) { }
        })
        { IsBackground = true, Name = "jit warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Compiles every method of the assembly that can be compiled ahead; answers how many were.</summary>
    internal static int Compile(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var compiled = 0;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); compiled++; }
                catch (Exception) { /* a method the runtime cannot prepare ahead is compiled when first called, as usual */ }
            }
        }
        return compiled;
    }
}
