using System.Runtime.InteropServices;

namespace Tavlo.Engine.Raylib;

/// <summary>The two rlgl setters of the framebuffer size, which the bindings do not expose.</summary>
internal static partial class RlglFramebuffer
{
    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlSetFramebufferWidth")]
    public static partial void SetWidth(int width);

    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlSetFramebufferHeight")]
    public static partial void SetHeight(int height);
}
