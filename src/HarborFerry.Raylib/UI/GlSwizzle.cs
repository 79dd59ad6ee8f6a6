using System.Runtime.InteropServices;

namespace HarborFerry.Raylib.UI;

/// <summary>A texture's channel swizzle, which raylib sets only for its own formats.</summary>
static partial class GlSwizzle
{
    const int Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    const int One = 1, Red = 0x1903;

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(int target, int name, int value);

    public static bool Available { get; private set; } = OperatingSystem.IsLinux();

    /// <summary>The texture reads as white, its alpha from the red channel; false when that cannot be set.</summary>
    public static bool WhiteWithAlphaFromRed(uint id)
    {
        try
        {
            Raylib_cs.Rlgl.EnableTexture(id);
            glTexParameteri(Texture2D, SwizzleR, One);
            glTexParameteri(Texture2D, SwizzleG, One);
            glTexParameteri(Texture2D, SwizzleB, One);
            glTexParameteri(Texture2D, SwizzleA, Red);
            Raylib_cs.Rlgl.DisableTexture();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Available = false; return false; }
    }
}
