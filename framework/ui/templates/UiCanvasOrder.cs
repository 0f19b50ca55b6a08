namespace Korvo.UI;

/// <summary>
/// Sorting orders of the screen's canvases, bottom to top: the aim input takes what nothing above takes,
/// then the HUD, popups, the loading overlay, toasts, a full-screen ad and the scene curtain.
/// </summary>
public static class UiCanvasOrder
{
    public const int AimInput = 0;
    public const int Hud = 100;
    public const int Popup = 200;
    public const int Loading = 250;
    public const int Toast = 300;
    public const int FullScreenAd = 400;
    public const int Curtain = 500;
}
