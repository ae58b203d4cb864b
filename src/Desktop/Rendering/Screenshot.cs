using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Errata.Desktop.Rendering;

/// Writes the back buffer (the picture about to be shown in the window) to a PNG file, opaque as
/// the window shows it whatever alpha blending left in the buffer.
internal static class Screenshot
{
    public static void Save(GraphicsDevice device, string path)
    {
        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        var pixels = new XnaColor[width * height];
        device.GetBackBufferData(pixels);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        PngFile.Write(file, MemoryMarshal.AsBytes(pixels.AsSpan()), width, height);
    }
}
