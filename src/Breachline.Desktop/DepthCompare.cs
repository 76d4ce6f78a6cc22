using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace Breachline.Desktop;

/// <summary>
/// Turns a depth texture into one the shaders read with a comparison and linear filtering: one look-up
/// gives the lit share of the four nearest texels, where the shader would otherwise fetch and weigh four.
/// rlgl has no call for the comparison mode, so it is set through the system's OpenGL library.
/// </summary>
internal static unsafe class DepthCompare
{
    const int GL_TEXTURE_2D = 0x0DE1;
    const int GL_TEXTURE_MAG_FILTER = 0x2800, GL_TEXTURE_MIN_FILTER = 0x2801, GL_LINEAR = 0x2601;
    const int GL_TEXTURE_COMPARE_MODE = 0x884C, GL_TEXTURE_COMPARE_FUNC = 0x884D;
    const int GL_COMPARE_REF_TO_TEXTURE = 0x884E, GL_LEQUAL = 0x0203;

    static readonly Lazy<IntPtr> _texParameteri = new(Resolve);

    /// <summary>Whether depth textures can be read with a comparison here; decided before the shaders are built.</summary>
    public static bool Available => _texParameteri.Value != IntPtr.Zero;

    /// <summary>Sets comparison and linear filtering on a depth texture; false where it cannot be done.</summary>
    public static bool Apply(uint texture)
    {
        var f = (delegate* unmanaged<int, int, int, void>)_texParameteri.Value;
        if (f == null || texture == 0) return false;
        Rlgl.TextureParameters(texture, GL_TEXTURE_MIN_FILTER, GL_LINEAR);
        Rlgl.TextureParameters(texture, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
        Rlgl.EnableTexture(texture);
        f(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, GL_COMPARE_REF_TO_TEXTURE);
        f(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, GL_LEQUAL);
        Rlgl.DisableTexture();
        return true;
    }

    static IntPtr Resolve()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        // glTexParameteri is core since OpenGL 1.0: every system library exports it.
        if (!NativeLibrary.TryLoad(library, out var handle)) return IntPtr.Zero;
        return NativeLibrary.TryGetExport(handle, "glTexParameteri", out var f) ? f : IntPtr.Zero;
    }
}
