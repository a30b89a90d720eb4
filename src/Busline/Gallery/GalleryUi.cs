using Busline.Platform;

namespace Busline.Desktop.Gallery;

/// <summary>The gallery's canvas: every widget and every icon, labelled.</summary>
public static class GalleryUi
{
    public static void Build(World world) { }
}
