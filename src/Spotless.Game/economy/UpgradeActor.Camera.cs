using Spotless.Engine;
using Spotless.Game.Hud;

namespace Spotless.Game.Economy;

// The upgrade view, raised on entry and cleared when the panel closes.
public sealed partial class UpgradeActor
{
    public CameraController? cameraController;

    partial void FindCamera() => cameraController = Objects.FindFirst<CameraController>();

    partial void ShowView(bool active)
    {
        if (cameraController.Alive()) cameraController.CameraAnimation(CameraState.Upgrade, active);
    }
}
