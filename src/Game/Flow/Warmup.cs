using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quorvel.Game.Flow;

/// <summary>
/// Work the loading screen does behind its bar so the first level starts without a stutter: the shared
/// scenery meshes are built and the game's code is compiled, on a worker thread that touches no scene.
/// </summary>
public static class Warmup
{
    public static Task Start() => Task.Run(() =>
    {
        MapScenery.WarmMeshes();
        PrepareCode(typeof(Player).Assembly);
        PrepareCode(typeof(Quorvel.Engine.Core.Runtime).Assembly);
    });

    static void PrepareCode(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var m in t.GetMethods(all))
                if (!m.IsAbstract && !m.ContainsGenericParameters) Prepare(m);
            foreach (var c in t.GetConstructors(all)) Prepare(c);
        }
    }

    static void Prepare(MethodBase m)
    {
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception) { /* methods the runtime cannot compile ahead (extern, special stubs) are compiled when first called */ }
    }
}
