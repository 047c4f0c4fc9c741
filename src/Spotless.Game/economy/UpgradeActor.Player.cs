using Spotless.Engine;
using Spotless.Game.Player;

namespace Spotless.Game.Economy;

// Taking the player: entry, and parking the player and the tanker in front of the camera.
public sealed partial class UpgradeActor
{
    public PlayerController? playerController;

    partial void FindPlayer() => playerController = Objects.FindFirst<PlayerController>();

    /// <summary>Only a player opens the zone, and only while it is closed; the tanker's content plays no part.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (isActive || !other.GetComponent<PlayerController>().Alive()) return;
        SetTrigger(true);
    }

    // Opening stops the player and glides both to their spots; closing lets the player walk and only
    // returns the tanker to physics where it stands.
    partial void ParkOrRelease(bool active)
    {
        var cam = Camera.main;
        var look = cam.Alive() ? cam.transform.position : transform.position;
        if (playerController.Alive()) playerController.TriggerSell(active);
        if (tankerController.Alive()) tankerController.MoveTarget(ParkingSpot.Of(tankerMoveTarget, tankerController.transform), look, active);
        if (playerController.Alive()) playerController.MoveTarget(ParkingSpot.Of(playerMoveTarget, playerController.transform), look, !active, false);
    }
}
