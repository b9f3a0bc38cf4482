using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessaril.Desktop;

/// <summary>
/// Compiles code ahead on workers: the types every frame uses while the window opens, so the boot
/// screen shows sooner; the whole game and engine while the boot screen's bar fills, so the first
/// screen after it does not stall on the compiler.
/// </summary>
internal static class Warmup
{
    private static readonly Type[] FirstFrame =
    [
        typeof(Host), typeof(InputState), typeof(UiEventSystem), typeof(CanvasWalker), typeof(RenderList),
        typeof(SceneManager), typeof(Node), typeof(Component), typeof(RoutineRunner), typeof(DelayScheduler),
        typeof(RectTransform), typeof(Graphic), typeof(Engine.Image),
        typeof(RaylibRenderer), typeof(Textures), typeof(RaylibInput),
    ];

    public static void PrepareFirstFrame() => Prepare(FirstFrame);

    /// <summary>Compiles the game's and the engine's code, for the first screen after the boot screen (on a worker).</summary>
    public static void PrepareLevel()
    {
        foreach (var assembly in new[] { typeof(Vantor.LevelScene).Assembly, typeof(Host).Assembly })
        {
            try { Prepare(assembly.GetTypes()); }
            catch (ReflectionTypeLoadException e) { Prepare(e.Types.OfType<Type>().ToArray()); }
        }
    }

    private static void Prepare(Type[] types)
    {
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var m in t.GetMethods(All))
                Prepare(m);
            foreach (var c in t.GetConstructors(All))
                Prepare(c);
        }
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException) { }
    }
}
