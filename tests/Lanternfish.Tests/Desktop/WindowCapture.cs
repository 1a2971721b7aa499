/*
 * Reads a window's pixels through Xlib and averages areas of them, so that tests can judge what
 * the display really shows. Grab opens its own connection, asks for the window's size, fetches the
 * image and repacks it as a Picture. Picture.Mean takes fractions instead of pixels, so a grabbed
 * window and a screenshot of another size can be compared over the same area.
 */
using System.Runtime.InteropServices;

namespace Lanternfish.Tests.Desktop;

/// <summary>What a window shows on the X display, read back from the server as RGB.</summary>
internal static class WindowCapture
{
    /// <summary>
    /// Rgb holds three bytes a pixel, rows from the top down with no padding between them.
    /// </summary>
    public sealed record Picture(int Width, int Height, byte[] Rgb)
    {
        /// <summary>The mean colour of a rectangle given as parts of the picture's width and height.</summary>
        public (double R, double G, double B) Mean(double x0, double y0, double x1, double y1)
        {
            double r = 0, g = 0, b = 0;
            int n = 0;
            // Edges are cut to whole pixels and the far edge is left out: 0.02 to 0.15 of a width
            // of 270 is columns 5 to 39.
            for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
                for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
                {
                    var i = (y * Width + x) * 3;
                    r += Rgb[i]; g += Rgb[i + 1]; b += Rgb[i + 2];
                    n++;
                }
            // An area without a single pixel gives 0 / 0, which is NaN, and a "less than" check on
            // that is false.
            return (r / n, g / n, b / n);
        }
    }

    public static Picture Grab(string windowId)
    {
        // Takes the id in decimal, or in hexadecimal with a 0x prefix.
        var window = (nuint)Convert.ToUInt64(windowId, windowId.StartsWith("0x") ? 16 : 10);
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the display");
        try
        {
            if (XGetWindowAttributes(display, window, out var attrs) == 0) throw new InvalidOperationException($"no window {windowId}");
            const int ZPixmap = 2;
            // The rectangle must lie within the window, hence the size query first. All planes are
            // asked for, as whole pixels.
            var img = XGetImage(display, window, 0, 0, (uint)attrs.width, (uint)attrs.height, ~(nuint)0, ZPixmap);
            if (img == IntPtr.Zero) throw new InvalidOperationException("the window could not be read");
            var x = Marshal.PtrToStructure<XImage>(img);
            if (x.bits_per_pixel != 32) throw new InvalidOperationException($"{x.bits_per_pixel} bits a pixel");
            var rgb = new byte[x.width * x.height * 3];
            // A line on the server's side may be padded beyond its pixels, so rows are stepped by
            // bytes_per_line and not by width times 4.
            var row = new byte[x.bytes_per_line];
            for (int y = 0; y < x.height; y++)
            {
                Marshal.Copy(x.data + y * x.bytes_per_line, row, 0, row.Length);
                for (int i = 0; i < x.width; i++)
                {
                    var p = BitConverter.ToUInt32(row, i * 4);
                    // With a red mask of 0xFF0000 the shift is 16, so pixel 0xDC1E1E gives red
                    // 0xDC, 220.
                    rgb[(y * x.width + i) * 3] = (byte)((p & x.red_mask) >> Shift(x.red_mask));
                    rgb[(y * x.width + i) * 3 + 1] = (byte)((p & x.green_mask) >> Shift(x.green_mask));
                    rgb[(y * x.width + i) * 3 + 2] = (byte)((p & x.blue_mask) >> Shift(x.blue_mask));
                }
            }
            // The pixels and the record are separate allocations, freed once the last row has been
            // copied.
            XFree(x.data);
            XFree(img);
            return new Picture(x.width, x.height, rgb);
        }
        finally { XCloseDisplay(display); }
    }

    private static int Shift(nuint mask) => System.Numerics.BitOperations.TrailingZeroCount((ulong)mask);

    /// <summary>
    /// Mirrors the start of Xlib's record, so the order and width of the fields must stay; nuint
    /// stands for C's unsigned long.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int width, height, xoffset, format;
        public IntPtr data;
        public int byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel;
        public nuint red_mask, green_mask, blue_mask;
    }

    /// <summary>
    /// Xlib writes its whole record here, so this one must not be smaller: 24 bytes of ints plus
    /// 256 of room.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        // The rest of the record is not read; room for it.
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 32)] public long[] rest;
    }

    private const string Lib = "libX11.so.6";
    [DllImport(Lib)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] private static extern int XGetWindowAttributes(IntPtr display, nuint window, out XWindowAttributes attrs);
    [DllImport(Lib)] private static extern IntPtr XGetImage(IntPtr display, nuint window, int x, int y, uint w, uint h, nuint planes, int format);
    [DllImport(Lib)] private static extern int XFree(IntPtr data);
}
