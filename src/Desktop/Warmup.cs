using System.Reflection;
using System.Runtime.CompilerServices;
using Tessaril.Engine.Core;
using Tessaril.Engine.Input;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Desktop;

/// <summary>
/// Compiles ahead, on a worker while the window opens, the types every frame uses, so the boot screen
/// shows sooner. The rest of the code is compiled ahead of time (ReadyToRun) and loaded when first used.
/// </summary>
internal static class Warmup
{
    private static readonly Type[] FirstFrame =
    [
        typeof(Host), typeof(InputState), typeof(UiEventSystem), typeof(CanvasWalker), typeof(RenderList),
        typeof(SceneManager), typeof(Node), typeof(Component), typeof(RoutineRunner), typeof(DelayScheduler),
        typeof(RectTransform), typeof(Graphic), typeof(Engine.Ui.Image),
        typeof(RaylibRenderer), typeof(Textures), typeof(RaylibInput),
    ];

    public static void PrepareFirstFrame() => Prepare(FirstFrame);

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
