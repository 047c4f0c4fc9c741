using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Player;
using Spotless.Game.Tests.Cleaning;
using Spotless.Game.Tests.Hud;

namespace Spotless.Game.Tests.Economy;

/// <summary>
/// A level with a selling point: dirt of <c>dirtVertices</c> vertices (tanker capacity half of that), the
/// player carrying the machine that feeds the tanker, the HUD and the selling point's trigger volume at
/// x = 10, away from the player's start at the origin.
/// </summary>
internal sealed class SaleFixture
{
    public HudFixture Hud { get; }
    public TankerController Tanker { get; }
    public PlayerController Player { get; }
    public SellCarController Seller { get; }
    public SkinnedMeshRenderer Glass { get; }

    public static readonly Vector3 SellerAt = new(10, 1, 0);

    public SaleFixture(int dirtVertices, float eachMoneyLevel)
    {
        Tanker = TankerFixture.Tanker(dirtVertices);
        var machine = MachineFixture.Machine(states: 1);
        Tanker.machineActor = machine;
        var p = SceneObject.Create("Player");
        p.transform.position = new Vector3(0, 1, 0);
        p.AddComponent<CharacterController>();
        Player = p.AddComponent<PlayerController>();
        Player.machineActor = machine;
        Hud = new HudFixture();

        var s = SceneObject.Create("Selling point");
        s.transform.position = SellerAt;
        var volume = s.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(3, 3, 3);
        Seller = s.AddComponent<SellCarController>();
        Seller.eachMoneyLevel = eachMoneyLevel;
        var glass = SceneObject.Create("Glass", s.transform);
        var mesh = DirtMeshes.Grid(2, 2, 1f);
        mesh.AddBlendShape(new BlendShape("Fill", new Vector3[4]));
        Glass = glass.AddComponent<SkinnedMeshRenderer>();
        Glass.sharedMesh = mesh;
        Seller.meshGlass = Glass;
        Seller.playerMoveTarget = SceneObject.Create("Player spot", s.transform).transform;
        Seller.tankerMoveTarget = SceneObject.Create("Tanker spot", s.transform).transform;
    }

    /// <summary>Puts the player inside the selling point's volume; the next physics step reports the entry.</summary>
    public void Enter() => Player.transform.position = SellerAt;

    public void Leave() => Player.transform.position = new Vector3(0, 1, 0);
}
