using System.Runtime.InteropServices;

namespace Sortie.Engine.Desktop.Rendering;

/// <summary>The few OpenGL calls raylib does not pass on, looked up in the GL library the window loaded. Main thread, window open.</summary>
internal static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;

    private static readonly nint library = Load();

    /// <summary>glFinish, or null where the GL library could not be found.</summary>
    public static delegate* unmanaged<void> Finish { get; } = (delegate* unmanaged<void>)Export("glFinish");

    /// <summary>The driver's renderer string ("llvmpipe (LLVM 15.0.6, 256 bits)"), or "" where unknown.</summary>
    public static string Renderer()
    {
        var getString = (delegate* unmanaged<uint, byte*>)Export("glGetString");
        if (getString == null) return "";
        return Marshal.PtrToStringUTF8((nint)getString(GlRenderer)) ?? "";
    }

    private static nint Export(string name) =>
        library != 0 && NativeLibrary.TryGetExport(library, name, out var f) ? f : 0;

    private static nint Load()
    {
        foreach (var name in (ReadOnlySpan<string>)["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }
}
