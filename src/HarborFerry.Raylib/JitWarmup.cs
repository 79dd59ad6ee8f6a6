using System.Reflection;
using System.Runtime.CompilerServices;

namespace HarborFerry.Raylib;

/// <summary>
/// Compiles this assembly's methods on a worker thread while the window and GL start up, so the
/// first frame runs code that is already compiled instead of compiling it on the window's thread.
/// Generic and abstract methods are skipped (they compile on first use as before).
/// </summary>
static class JitWarmup
{
    public static void Start()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return; // the native build has nothing left to compile
        var t = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "jit warm-up" };
        t.Start();
    }

    static void Run()
    {
        // ours first (the frame's drawing), then the engine's (the first tick)
        Warm(typeof(JitWarmup).Assembly);
        Warm(typeof(HarborFerry.Platform.Core.Engine).Assembly);
    }

    static void Warm(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(all))
                Prepare(m);
            foreach (var c in type.GetConstructors(all))
                if (!c.IsStatic) Prepare(c);
        }
    }

    static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        if (m is MethodInfo { } mi && (mi.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException) { }
    }
}
