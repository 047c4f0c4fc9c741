using Spotless.Engine;
using Spotless.Game.Player;

namespace Spotless.Game.Economy;

// The shoes item kind: the player shows the shoe model of the selected level.
public sealed partial class StoreController
{
    public PlayerController? playerController;

    partial void FindPlayer() => playerController = Objects.FindFirst<PlayerController>();

    partial void ShowShoes(int level)
    {
        if (playerController.Alive()) playerController.UpgradeShoes(level);
    }
}
