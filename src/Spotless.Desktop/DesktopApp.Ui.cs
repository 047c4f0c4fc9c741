using Spotless.Engine;

namespace Spotless.Desktop;

internal sealed partial class DesktopApp
{
    // Call sites for the UI layer in src/Spotless.Desktop/Ui: input mapping before Tick, painting after the 3D pass.
    private static void PollInput(GameWorld world) { }
    private static void DrawUi(GameWorld world) { }
}
