using Raylib_cs;
using Spotless.Desktop.Rendering;
using Spotless.Engine;

namespace Spotless.Desktop;

/// <summary>
/// Applies the player's window and renderer settings (<see cref="PlayerSettings"/>) once per change: borderless
/// fullscreen, vsync and shadow quality. The frame-rate cap stays at the display's rate either way, so vsync
/// off only lifts the wait for the display's refresh. Main thread, between frames.
/// </summary>
internal sealed class SettingsApplier
{
    private int _applied = -1;

    public void Apply(PlayerSettings s, SceneRenderer renderer)
    {
        if (s.version == _applied) return;
        _applied = s.version;
        if (s.fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (s.vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        renderer.Shadows = s.shadowQuality;
    }
}
