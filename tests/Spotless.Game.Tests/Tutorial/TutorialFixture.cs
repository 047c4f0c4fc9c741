/*
 * Builds one level holding what the tutorial steps act on, so tests can drive a step and read its
 * effects. The constructor stores the completion key, creates the world, then the collaborators,
 * then the optional manager, and ends with one tick so tests start after a first frame. Views
 * reads the rig's bools and Shown the panels' active flags, both as four digits in the order of
 * Bools, so a step's camera view and hint can be compared at a glance. Disposing the fixture
 * disposes the world.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Tests.Flow;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Tests.Tutorial;

/// <summary>
/// The tutorial's collaborators in one level: the camera rig's animator, the four hint panels, the guide
/// arrow at the origin, and the three places it points at (selling point, upgrade zone, finish zone).
/// </summary>
internal sealed class TutorialFixture : IDisposable
{
    /// <summary>
    /// The order is shared with Panels, Views and Shown: index 1 is the selling step, so it alone
    /// reads "0100".
    /// </summary>
    public static readonly string[] Bools = ["Cleaner", "SellTutorial", "UpgradeTutorial", "CompletedTutorial"];

    public readonly FlowWorld World;
    public readonly Animator Rig;
    public readonly TutorailUI Hints;
    public readonly SceneObject[] Panels = new SceneObject[4];
    public readonly ArrowTutorail Arrow;
    public readonly SceneObject ArrowModel;
    public readonly SellCarController Selling;
    public readonly UpgradeActor Upgrade;
    public readonly LevelActor Finish;
    /// <summary>
    /// Null when the fixture is built with manager: false; such tests call Hints and Arrow
    /// themselves.
    /// </summary>
    public readonly TutorialManager? Manager;

    /// <param name="storedKey">The stored "CompletedTutorail", or null for none.</param>
    public TutorialFixture(int? storedKey = null, bool manager = true, MemoryKeyValueStore? prefs = null)
    {
        prefs ??= new MemoryKeyValueStore();
        // Written before the world and the manager exist, so the manager starts with it. Null
        // leaves the key absent, which differs from a stored 0.
        if (storedKey is int k) prefs.SetInt("CompletedTutorail", k);
        World = new FlowWorld(prefs: prefs);

        var rig = SceneObject.Create("Camera rig");
        Rig = rig.AddComponent<Animator>();
        rig.AddComponent<CameraController>();

        var hud = SceneObject.Create("Hints");
        Hints = hud.AddComponent<TutorailUI>();
        for (int i = 0; i < 4; i++)
        {
            Panels[i] = SceneObject.Create(Bools[i] + " hint", hud.transform);
            Panels[i].SetActive(false);
        }
        (Hints.cleanerTutorail, Hints.sellTutorail, Hints.upgradeTutorail, Hints.nextLevelTutorial) = (Panels[0], Panels[1], Panels[2], Panels[3]);

        var arrow = SceneObject.Create("Guide arrow");
        Arrow = arrow.AddComponent<ArrowTutorail>();
        ArrowModel = SceneObject.Create("Arrow model", arrow.transform);
        Arrow.arrowModel = ArrowModel;

        // The three places lie 10, 10 and about 14.1 units from the arrow at the origin, beyond
        // the 3 units within which its model hides.
        Selling = Place("Selling point", new Vector3(10, 0, 0)).AddComponent<SellCarController>();
        var zone = Place("Upgrade zone", new Vector3(0, 0, 10));
        var volume = zone.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        Upgrade = zone.AddComponent<UpgradeActor>();
        Upgrade._canvas = SceneObject.Create("Zone canvas", zone.transform);
        Upgrade._collider = volume;
        Finish = Place("Finish", new Vector3(-10, 0, -10)).AddComponent<LevelActor>();

        // Created last, when everything it works with is already in the scene.
        if (manager) Manager = SceneObject.Create("Tutorial").AddComponent<TutorialManager>();
        World.Tick();
    }

    private static SceneObject Place(string name, Vector3 at)
    {
        var o = SceneObject.Create(name);
        o.transform.position = at;
        return o;
    }

    /// <summary>Which tutorial view bools are raised, as "1010" in step order.</summary>
    public string Views => string.Concat(Bools.Select(b => Rig.GetBool(b) ? "1" : "0"));
    /// <summary>Which hint panels show, in step order.</summary>
    public string Shown => string.Concat(Panels.Select(p => p.activeSelf ? "1" : "0"));
    /// <summary>
    /// Open needs both the canvas active and the collider enabled; either one alone reads as
    /// closed.
    /// </summary>
    public bool ZoneOpen => Upgrade._canvas!.activeSelf && Upgrade._collider!.enabled;

    /// <summary>
    /// Presses and releases in separate ticks, so a call also moves the world on by two frames.
    /// </summary>
    public void Touch()
    {
        World.Host.World.Input.SetPointer(true, new Vector2(100, 100));
        World.Tick();
        World.Host.World.Input.SetPointer(false, new Vector2(100, 100));
        World.Tick();
    }

    public void Dispose() => World.Dispose();
}
