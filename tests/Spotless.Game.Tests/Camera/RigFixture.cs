/*
 * Builds the scene the camera rig tests run in, on top of PlayerFixture, which supplies the
 * player, the main camera and the frame loop. The constructor's callback creates the follow point,
 * the store spots, the tanker and the rig, and stores them in the fields the tests read. The
 * controller and the views share one follow point, so the following views and GameViewPosition are
 * measured from the same place.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Hud;
using Spotless.Game.Tests.Player;

namespace Spotless.Game.Tests.CameraRig;

/// <summary>
/// The player fixture with a camera rig: follow point at height 1, the fixture's main camera posed by the
/// rig, three zone views (Stock fixed, SellCar and Upgrade following) in that priority, a tutorial view,
/// and the two store spots carried by the player.
/// </summary>
internal sealed class RigFixture : IDisposable
{
    public static readonly Vector3 StockPosition = new(0, 3, -5);
    public static readonly Vector3 SellOffset = new(5, 6, -5);
    public static readonly Vector3 UpgradeOffset = new(0, 4, -4);

    public readonly PlayerFixture P;
    /// <summary>
    /// Filled in by the constructor's callback, hence the null-forgiving defaults.
    /// </summary>
    public CameraController Rig = null!;
    public CameraViews Views = null!;
    public Animator RigAnimator = null!;
    public Transform Target = null!;
    public Transform Spots = null!;
    public Transform PlayerSpot = null!;
    public Transform TankerSpot = null!;
    public TankerController Tanker = null!;
    public Rigidbody TankerBody = null!;

    public RigFixture()
    {
        // The callback works through its parameter p because P is not assigned until the
        // PlayerFixture constructor has returned.
        P = new PlayerFixture(author: p =>
        {
            Target = SceneObject.Create("PlayerCamTarget").transform;
            Target.position = new Vector3(0, 1, 0);
            Spots = SceneObject.Create("StoreSpots", p.Player.transform).transform;
            PlayerSpot = SceneObject.Create("PlayerStoreTarget", Spots).transform;
            // Both spots sit away from the bodies they park, so parking is a move the tests can
            // measure.
            PlayerSpot.localPosition = new Vector3(0, 0, 3);
            TankerSpot = SceneObject.Create("TankerStoreTarget", Spots).transform;
            TankerSpot.localPosition = new Vector3(2, 0, 3);

            var tanker = SceneObject.Create("Tanker");
            tanker.transform.position = new Vector3(-2, 0.5f, -1);
            TankerBody = tanker.AddComponent<Rigidbody>();
            // Without gravity the tanker keeps its height of 0.5 with nothing under it, so
            // position checks see no fall.
            TankerBody.useGravity = false;
            Tanker = tanker.AddComponent<TankerController>();

            var rig = SceneObject.Create("CameraRig");
            RigAnimator = rig.AddComponent<Animator>();
            Views = rig.AddComponent<CameraViews>();
            Views.cameraTransform = p.Camera.transform;
            Views.target = Target;
            // The order of adding is the priority: an earlier view beats a later one when both are
            // raised. Only this view sets a field of view, which lets a test see the camera's own
            // come back.
            Views.views.Add(new CameraView { parameter = "Stock", followTarget = false, position = StockPosition, rotation = new Vector3(10, 0, 0), fieldOfView = 40 });
            Views.views.Add(new CameraView { parameter = "SellCar", position = SellOffset, rotation = new Vector3(40, -45, 0) });
            Views.views.Add(new CameraView { parameter = "Upgrade", position = UpgradeOffset, rotation = new Vector3(30, 0, 0) });
            Views.views.Add(new CameraView { parameter = "UpgradeTutorial", position = new Vector3(0, 20, -2), rotation = new Vector3(80, 0, 0) });
            // Authored fields are in place before Awake, as a level file sets them.
            Rig = (CameraController)rig.AddComponent(new CameraController { playerCamTarget = Target, playerStoreTarget = PlayerSpot, tankerStoreTarget = TankerSpot });
        });
    }

    public Vector3 CameraPosition => P.Camera.transform.position;
    /// <summary>
    /// Worked out from the follow point on each read, so it has to be read after the frames that
    /// move the player.
    /// </summary>
    public Vector3 GameViewPosition => Target.position + Views.gameView.position;

    /// <summary>
    /// At the default step a 0.8 s blend takes nine frames: one to notice the change and eight to
    /// move.
    /// </summary>
    public void Frames(int n, float dt = 0.1f) => P.Frames(n, dt);

    public void Dispose() => P.Dispose();
}
