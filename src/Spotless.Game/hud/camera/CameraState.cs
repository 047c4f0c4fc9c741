namespace Spotless.Game.Hud;

/// <summary>
/// The rig's views. The names are the rig animator's bool parameters; <see cref="Game"/>, the in-play view,
/// has no bool of its own: it shows whenever no other view's bool is raised.
/// </summary>
public enum CameraState
{
    Game = 0,
    SellCar = 1,
    Upgrade = 2,
    Stock = 3,
}
