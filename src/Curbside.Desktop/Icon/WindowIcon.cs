using System.Runtime.InteropServices;
using Raylib_cs;

namespace Curbside.Desktop.Icon;

/// <summary>Puts the painted icon on the open window, in a few sizes so the title bar and the task bar each pick a sharp one.</summary>
public static class WindowIcon
{
    private static readonly int[] WindowSizes = { 16, 32, 48, 64, 128 };

    public static unsafe void Apply()
    {
        var buffers = WindowSizes.Select(AppIcon.Paint).ToArray();
        var handles = buffers.Select(b => GCHandle.Alloc(b, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[WindowSizes.Length];
            for (int i = 0; i < images.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = WindowSizes[i],
                    Height = WindowSizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels, so the buffers may go once the call returns.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }
}
