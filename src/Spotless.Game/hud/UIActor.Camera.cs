using Spotless.Engine;

namespace Spotless.Game.Hud;

// The store view of the camera rig, opened and closed with the store panel.
public sealed partial class UIActor
{
    public CameraController? cameraController;

    partial void FindCamera() => cameraController = Objects.FindFirst<CameraController>();

    partial void StoreCamera(bool active)
    {
        if (cameraController.Alive()) cameraController.StoreCamera(active);
    }
}
