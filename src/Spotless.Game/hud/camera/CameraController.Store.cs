using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Hud;

// The store view: the player and the tanker walk onto two spots in front of the camera and back.
public sealed partial class CameraController
{
    [NotCopied] private RoutineHandle _storeOpening;

    /// <summary>Opens (true) or closes (false) the store view.</summary>
    public void StoreCamera(bool active)
    {
        if (active)
        {
            CameraAnimation(CameraState.Stock, true);
            StopRoutine(_storeOpening);
            _storeOpening = StartRoutine(OpenStore());
            return;
        }
        // A close inside the opening's first 0.1 s must stop the parking, or it would come after the
        // release and leave the player without its mover and the tanker kinematic.
        StopRoutine(_storeOpening);
        CameraAnimation(CameraState.Stock, false);
        var cam = CameraPosition();
        if (playerController.Alive() && playerStoreTarget.Alive())
            playerController.MoveTarget(playerStoreTarget.position, cam, true, true);
        if (tankerController.Alive() && tankerStoreTarget.Alive())
            tankerController.MoveTarget(tankerStoreTarget.position, cam, false);
        if (parentStoreTarget.Alive())
        {
            if (playerStoreTarget.Alive()) playerStoreTarget.SetParent(parentStoreTarget, true);
            if (tankerStoreTarget.Alive()) tankerStoreTarget.SetParent(parentStoreTarget, true);
        }
        // The next opening starts from where the two stand now.
        if (playerStoreTarget.Alive() && playerController.Alive()) playerStoreTarget.position = playerController.transform.position;
        if (tankerStoreTarget.Alive() && tankerController.Alive()) tankerStoreTarget.position = tankerController.transform.position;
    }

    private IEnumerator<Wait> OpenStore()
    {
        var vibration = VibrationManager.Instance;
        if (vibration.Alive()) vibration.Vibrate_GoodJobFeedback();
        // Detached, the spots stay put while the player and the tanker (which may carry them) move.
        if (playerStoreTarget.Alive()) playerStoreTarget.SetParent(null, true);
        if (tankerStoreTarget.Alive()) tankerStoreTarget.SetParent(null, true);
        yield return Wait.Seconds(0.1f);
        var cam = CameraPosition();
        if (playerController.Alive() && playerStoreTarget.Alive())
            playerController.MoveTarget(playerStoreTarget.position, cam, false, true);
        if (tankerController.Alive() && tankerStoreTarget.Alive())
            tankerController.MoveTarget(tankerStoreTarget.position, cam, true);
    }

    private static System.Numerics.Vector3 CameraPosition()
    {
        var c = Camera.main;
        return c.Alive() ? c.transform.position : default;
    }
}
