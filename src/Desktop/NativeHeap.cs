using System.Runtime.InteropServices;

namespace Tessaril.Desktop;

/// <summary>
/// The C heap's large blocks (the font atlas while it is packed, textures under a software renderer,
/// the window library's buffers) each get their own mapping and go back to the system when freed.
/// By default the C library raises that bar to the largest block freed so far, after which freed
/// blocks of megabytes stay in the process for good.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;

    /// <summary>Blocks from this size on are mapped on their own (the C library's starting bar).</summary>
    public const int LargeBlock = 128 * 1024;

    /// <summary>Keeps the bar where it starts; before the window opens. Elsewhere than Linux, nothing.</summary>
    public static void GiveBackLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { mallopt(MmapThreshold, LargeBlock); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its own policy stays.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
