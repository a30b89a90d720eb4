using Busline.Platform;

namespace Busline.Desktop.Ui;

/// <summary>Draws the canvases (placeholder).</summary>
public sealed class UiRenderer : IDisposable
{
    public void Draw(World world, int w, int h) { }
    public void Dispose() { }
}
