using Spotless.Engine;

namespace Spotless.Game.Tests.Framework;

/// <summary>
/// Presses a button the way a player does: the pointer goes down and up at the centre of its drawn rectangle
/// and the UI's hit test decides what that lands on. A button that cannot be hit fails the test with its name.
/// </summary>
internal static class PointerTaps
{
    public static void Press(GameHost host, Button button, float frame = 1f / 60f)
    {
        if (!host.World.Ui.TryGetTapPoint(button, out var at, out var why)) Assert.Fail(why);
        Assert.True(host.World.Input.Tap(at), "an earlier tap is still being shown");
        host.Tick(2, frame);
    }
}
