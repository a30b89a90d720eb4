using System.Runtime.InteropServices;

namespace Busline.Desktop.Host;

/// <summary>
/// Asks an X display's GLX for the OpenGL context the window will ask for (core profile of a given version), the
/// way raylib's window library asks, but with the X errors of a refusal caught instead of ending the process. When
/// the context is refused, a plain context tells what the system does offer.
/// </summary>
internal static class GlxProbe
{
    private const string Gl = "libGL.so.1";
    private const string X = "libX11.so.6";

    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxRenderType = 0x8011;
    private const int GlxWindowBit = 0x1, GlxPbufferBit = 0x4, GlxRgbaBit = 0x1, GlxRgbaType = 0x8014;
    private const int GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 0x1;
    private const int GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateContextAttribs(IntPtr display, IntPtr config, IntPtr share, int direct, int[] attributes);

    [DllImport(X)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(X)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(X)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X)] private static extern int XFree(IntPtr data);

    [DllImport(Gl)] private static extern int glXQueryVersion(IntPtr display, out int major, out int minor);
    [DllImport(Gl)] private static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);
    [DllImport(Gl)] private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport(Gl)] private static extern IntPtr glXCreateNewContext(IntPtr display, IntPtr config, int renderType, IntPtr share, int direct);
    [DllImport(Gl)] private static extern IntPtr glXCreatePbuffer(IntPtr display, IntPtr config, int[] attributes);
    [DllImport(Gl)] private static extern int glXMakeContextCurrent(IntPtr display, IntPtr draw, IntPtr read, IntPtr context);
    [DllImport(Gl)] private static extern void glXDestroyContext(IntPtr display, IntPtr context);
    [DllImport(Gl)] private static extern void glXDestroyPbuffer(IntPtr display, IntPtr pbuffer);
    [DllImport(Gl)] private static extern IntPtr glGetString(int name);

    private static int errors;

    // Kept alive while installed: the native side holds only the function pointer.
    private static readonly ErrorHandler Counting = (_, _) =>
    {
        Interlocked.Increment(ref errors);
        return 0;
    };

    /// <summary>
    /// Null when <paramref name="display"/> offers an OpenGL core context of at least the version asked (or when it
    /// cannot be told); otherwise what it offers, in words ("OpenGL 3.0 (Mesa 22.3.6, llvmpipe)").
    /// </summary>
    public static string? Check(IntPtr display, int major, int minor)
    {
        try
        {
            if (glXQueryVersion(display, out var glxMajor, out var glxMinor) == 0) return "no OpenGL on this display (it has no GLX)";
            // Frame-buffer configurations and the context call came with GLX 1.3 and 1.4.
            if (glxMajor < 1 || (glxMajor == 1 && glxMinor < 3)) return $"OpenGL through GLX {glxMajor}.{glxMinor} only";
            var previous = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(Counting));
            try
            {
                return Probe(display, major, minor);
            }
            finally
            {
                // XSync only waits for the server to have dealt with every request (it always returns 1).
                _ = XSync(display, 0);
                XSetErrorHandler(previous);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No GLX library to ask: the window's own open will tell.
            return null;
        }
    }

    private static string? Probe(IntPtr display, int major, int minor)
    {
        int[] wanted = [GlxXRenderable, 1, GlxDrawableType, GlxWindowBit | GlxPbufferBit, GlxRenderType, GlxRgbaBit, 0];
        var configs = glXChooseFBConfig(display, XDefaultScreen(display), wanted, out var count);
        if (configs == IntPtr.Zero || count == 0) return "OpenGL without a usable frame buffer (GLX has no RGBA configuration)";
        try
        {
            var config = Marshal.ReadIntPtr(configs);
            var create = glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create != IntPtr.Zero)
            {
                var call = Marshal.GetDelegateForFunctionPointer<CreateContextAttribs>(create);
                Volatile.Write(ref errors, 0);
                var context = call(display, config, IntPtr.Zero, 1, [ContextMajor, major, ContextMinor, minor, ContextProfileMask, CoreProfileBit, 0]);
                _ = XSync(display, 0); // so that an error the request caused has reached the handler
                if (context != IntPtr.Zero)
                {
                    glXDestroyContext(display, context);
                    if (Volatile.Read(ref errors) == 0) return null;
                }
            }
            return "OpenGL " + Offered(display, config);
        }
        finally
        {
            _ = XFree(configs); // returns 1 whatever it freed
        }
    }

    // The version of a plain context on a tiny off-screen buffer: what the system offers to a program that asks for
    // no version at all.
    private static string Offered(IntPtr display, IntPtr config)
    {
        var context = glXCreateNewContext(display, config, GlxRgbaType, IntPtr.Zero, 1);
        if (context == IntPtr.Zero) return "of an unknown version (not even a plain context could be made)";
        var buffer = glXCreatePbuffer(display, config, [GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0]);
        try
        {
            if (buffer == IntPtr.Zero || glXMakeContextCurrent(display, buffer, buffer, context) == 0) return "of an unknown version";
            var version = Text(GlVersion);
            var renderer = Text(GlRenderer);
            var vendor = Text(GlVendor);
            // Letting go of the context cannot fail in a way that matters: it is destroyed next.
            _ = glXMakeContextCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            // "3.0 Mesa 22.3.6" reads "3.0 (Mesa 22.3.6, llvmpipe (LLVM 15.0.6, 256 bits))".
            var space = version.IndexOf(' ');
            var number = space < 0 ? version : version[..space];
            var rest = space < 0 ? "" : version[(space + 1)..].Replace("(Compatibility Profile) ", "", StringComparison.Ordinal)
                .Replace("(Core Profile) ", "", StringComparison.Ordinal);
            var details = string.Join(", ", new[] { rest, renderer.Length > 0 ? renderer : vendor }.Where(s => s.Length > 0));
            return details.Length > 0 ? $"{number} ({details})" : number;
        }
        finally
        {
            if (buffer != IntPtr.Zero) glXDestroyPbuffer(display, buffer);
            glXDestroyContext(display, context);
        }
    }

    private static string Text(int name) => Marshal.PtrToStringUTF8(glGetString(name)) ?? "";
}
