namespace Mirelorn.Platform;

/// <summary>
/// The view onto the canvas. The window always shows the whole 720 × 1280 canvas, letterboxed, so the
/// aspect ratio is what a scene asks for rather than something that changes the picture.
/// </summary>
public sealed class Camera : Behaviour
{
    public float aspect = Ui.CanvasWidth / Ui.CanvasHeight;
}
