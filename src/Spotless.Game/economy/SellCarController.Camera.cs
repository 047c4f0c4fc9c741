using Spotless.Engine;
using Spotless.Game.Hud;

namespace Spotless.Game.Economy;

// The selling view, raised for the length of a sale.
public sealed partial class SellCarController
{
    public CameraController? cameraController;

    partial void FindCamera() => cameraController = Objects.FindFirst<CameraController>();

    partial void ShowSellView(bool active)
    {
        if (cameraController.Alive()) cameraController.CameraAnimation(CameraState.SellCar, active);
    }
}
