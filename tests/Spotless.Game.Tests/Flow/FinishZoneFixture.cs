using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Player;
using Spotless.Game.Tests.Cleaning;
using Spotless.Game.Tests.Hud;
using Vorbel.Deformer;

namespace Spotless.Game.Tests.Flow;

/// <summary>
/// A level with the HUD, a selling point whose collected share the test sets, one dirt patch, a walking
/// player with its warning marker, and the finish zone 10 units ahead of the player.
/// </summary>
internal sealed class FinishZoneFixture : IDisposable
{
    public readonly FlowWorld World = new();
    public readonly UIActor Hud;
    public readonly SellCarController Selling;
    public readonly MeshDeformer Dirt;
    public readonly PlayerController Player;
    public readonly CharacterController Mover;
    public readonly LevelActor Zone;
    public readonly BoxCollider ZoneCollider;

    public FinishZoneFixture(bool isTrigger = false, Action<FinishZoneFixture>? author = null)
    {
        SceneObject.Create("Game").AddComponent<GameManager>();
        SceneObject.Create("Vibration").AddComponent<VibrationManager>();
        Hud = new HudFixture().Hud;
        Selling = SceneObject.Create("Selling point").AddComponent<SellCarController>();
        Dirt = DirtFixture.Dirt(DirtMeshes.Grid(4, 4, 0.1f));
        SceneObject.Create("Meshes").AddComponent<MeshManager>();

        var p = SceneObject.Create("Player");
        p.transform.position = new Vector3(0, 1, 0);
        Mover = p.AddComponent<CharacterController>();
        Mover.radius = 0.4f;
        Mover.height = 1.6f;
        Player = p.AddComponent<PlayerController>();
        Player.warningLevel = SceneObject.Create("Warning", p.transform);

        var z = SceneObject.Create("Finish");
        z.transform.position = new Vector3(0, 1, 10);
        ZoneCollider = z.AddComponent<BoxCollider>();
        ZoneCollider.size = new Vector3(3, 3, 3);
        ZoneCollider.isTrigger = true;
        Zone = z.AddComponent<LevelActor>();
        Zone.model = SceneObject.Create("Marker", z.transform);
        Zone.isTrigger = isTrigger;
        author?.Invoke(this);
        World.Tick();
        Player.SetWarningLevel(false, false); // the level-start countdown is not what these tests watch
    }

    /// <summary>Sets the collected share; the selling point stops deriving it from the (empty) tanker.</summary>
    public float Share { set { Selling.playerController = null; Selling._tankerTotalValue = value; } }
    public bool PanelShown => Hud.pnl_Completed!.activeSelf;
    public bool ButtonPressable => Hud.completedBtn!.interactable;
    public bool WarningShown => Player.warningLevel!.activeSelf;
    public int WrongToolPulses => World.Haptics.Pulses.Count(h => h == HapticPulse.Medium);

    public void Arm() => World.Run(LevelActor.ArmDelay + 0.05f);

    public void WalkIn() { Mover.Move(new Vector3(0, 0, 10)); World.Tick(4); }
    public void WalkOut() { Mover.Move(new Vector3(0, 0, -10)); World.Tick(4); }

    public void Dispose() => World.Dispose();
}
