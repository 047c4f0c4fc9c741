using Spotless.Engine;

namespace Spotless.Game.Player;

/// <summary>A link from a collider's object back to the player, for authored events.</summary>
public sealed class PlayerCollision : Behaviour
{
    public PlayerController? playerController;

    public void Initialized(PlayerController player) => playerController = player;

    public PlayerController? GetPlayer() => playerController;
}
