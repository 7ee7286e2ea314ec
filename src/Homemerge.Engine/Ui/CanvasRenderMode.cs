/*
 * Names the render modes a canvas can carry; a new canvas starts as ScreenOverlay.
 */
namespace Homemerge.Engine.Ui;

public enum CanvasRenderMode
{
    ScreenOverlay,
    Camera,
}
