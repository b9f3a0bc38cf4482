/*
 * Binds the OpenGL call that blocks until earlier drawing has finished.
 */
using System.Runtime.InteropServices;

namespace Tessaril.Tools.BareWindow;

internal static class Gl
{
    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    public static extern void Finish();
}
