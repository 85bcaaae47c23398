using System.Runtime.InteropServices;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>The pointer's current cursor picture on the X display, as the XFixes extension reports it.</summary>
internal static class X11Cursor
{
    /// <summary>The cursor's size, hot spot and a hash of its pixels; null where XFixes cannot be reached.</summary>
    public readonly record struct Shape(int Width, int Height, int HotX, int HotY, long PixelHash);

    [StructLayout(LayoutKind.Sequential)]
    private struct XFixesCursorImage
    {
        public short X, Y;
        public ushort Width, Height, XHot, YHot;
        public nuint CursorSerial;
        public nint Pixels; // unsigned long per pixel
        public nuint Atom;
        public nint Name;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);

    [DllImport("libXfixes.so.3")]
    private static extern nint XFixesGetCursorImage(nint display);

    public static Shape? Current()
    {
        nint display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        if (display == 0)
            return null;
        try
        {
            var image = XFixesGetCursorImage(display);
            if (image == 0)
                return null;
            var cursor = Marshal.PtrToStructure<XFixesCursorImage>(image);
            long hash = 17;
            for (var i = 0; i < cursor.Width * cursor.Height; i++)
                hash = hash * 31 + Marshal.ReadInt64(cursor.Pixels, i * 8);
            XFree(image);
            return new Shape(cursor.Width, cursor.Height, cursor.XHot, cursor.YHot, hash);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
