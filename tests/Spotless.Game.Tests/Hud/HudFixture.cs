/*
 * Builds the HUD that the tests drive: a main camera and a camera rig, then a canvas holding one
 * object that carries the HUD, the shop and the store. The constructor does all the wiring and
 * keeps the parts that tests read in get-only properties. It runs no frame itself, so tests create
 * their world first, then this fixture, then tick so that the HUD starts with its panels already
 * assigned.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Hud;
using Spotless.Game.Tests.Economy;

namespace Spotless.Game.Tests.Hud;

/// <summary>The HUD object as a level holds it: the HUD, the upgrade shop and the store, with panels, counter and joystick.</summary>
internal sealed class HudFixture
{
    public UIActor Hud { get; }
    public UIData Shop { get; }
    public StoreController Store { get; }
    public Transform Counter { get; }
    public Camera Camera { get; }
    /// <summary>The camera rig's animator, whose bools name the wanted view.</summary>
    public Animator Views { get; }

    public HudFixture(int startAddMoney = 0)
    {
        var cam = SceneObject.Create("Main Camera");
        cam.tag = "MainCamera";
        // Six up and eight back puts the camera 10 units from the origin, looking down at about
        // 37°.
        cam.transform.position = new Vector3(0, 6, -8);
        cam.transform.LookAt(Vector3.Zero);
        Camera = cam.AddComponent<Camera>();
        var rig = SceneObject.Create("Camera rig");
        Views = rig.AddComponent<Animator>();
        rig.AddComponent<CameraController>();

        var canvas = SceneObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var o = SceneObject.Create("HUD", canvas.transform);
        Hud = o.AddComponent<UIActor>();
        Shop = ShopFixture.Shop(o);
        Store = o.AddComponent<StoreController>();
        Store.storeBtn = SceneObject.Create("Store button", o.transform).AddComponent<Button>();
        Store.storePnl = SceneObject.Create("Store panel", o.transform);
        // Assigned after AddComponent has returned, like the references below, so nothing that
        // runs inside that call can see these values.
        Hud.startAddMoney = startAddMoney;
        Hud.pnl_Upgrade = SceneObject.Create("Upgrade panel", o.transform);
        Hud.pnl_Completed = SceneObject.Create("Completed panel", o.transform);
        Hud.pnl_Money = SceneObject.Create("Money panel", o.transform);
        Hud.headerPnl = SceneObject.Create("Header", o.transform);
        Hud.completedBtn = SceneObject.Create("Next", Hud.pnl_Completed.transform).AddComponent<Button>();
        Hud.joystick = SceneObject.Create("Joystick", o.transform).AddComponent<Joystick>();
        var counter = SceneObject.Create("Counter", Hud.pnl_Money.transform);
        var rect = counter.AddComponent<UiRect>();
        rect.Set(new Vector2(1, 0), new Vector2(-120, 60), new Vector2(200, 80)); // the top-right corner
        Counter = counter.transform;
        // Counter is this rect's own transform, so tests read the counter's shake from its scale;
        // the money text is its child and moves with it.
        Hud.moneyMoveTarget = rect;
        Hud.txtMoney = SceneObject.Create("Money", counter.transform).AddComponent<Text>();
        Hud.txtLevelCount = SceneObject.Create("Level", Hud.headerPnl.transform).AddComponent<Text>();
    }
}
