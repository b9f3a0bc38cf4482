using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessaril.Desktop;

/// <summary>
/// Compiles the code of the first frame on a worker while the window opens, so the boot screen
/// shows sooner. Only the types every frame uses: compiling everything would cost more than it saves.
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

    public static void PrepareFirstFrame()
    {
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var t in FirstFrame)
            foreach (var m in t.GetMethods(All))
            {
                if (m.IsAbstract || m.ContainsGenericParameters) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException) { }
            }
    }
}
