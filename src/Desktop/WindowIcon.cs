using Raylib_cs;

namespace Desktop;

/// <summary>
/// Gives the open window the game's icon in a few sizes, for the task bar and the window switcher. macOS takes
/// the icon from the bundle instead (its windows have none of their own), and a missing file only costs the icon.
/// </summary>
public static unsafe class WindowIcon
{
    public static readonly int[] Sizes = { 32, 64, 128 };

    public static string PathOf(int size) => Path.Combine(AppContext.BaseDirectory, "icons", "gravelhold-" + size + ".png");

    public static void Set()
    {
        if (OperatingSystem.IsMacOS())
        {
            return;
        }

        var images = stackalloc Image[Sizes.Length];
        int count = 0;
        foreach (int size in Sizes)
        {
            if (File.Exists(PathOf(size)))
            {
                var image = Raylib.LoadImage(PathOf(size));
                if (image.Data != null)
                {
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                    images[count++] = image;
                }
            }
        }

        if (count > 0)
        {
            Raylib.SetWindowIcons(images, count);
        }

        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(images[i]);
        }
    }
}
