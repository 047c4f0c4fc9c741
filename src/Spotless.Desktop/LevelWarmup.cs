using Raylib_cs;
using Spotless.Desktop.Rendering;
using Spotless.Desktop.Ui;
using Spotless.Engine;

namespace Spotless.Desktop;

/// <summary>
/// Readies a level that has just loaded so its first visible frame costs what any other frame costs. Besides
/// uploading the level's meshes and rasterising its fonts, it draws the level once into the back buffer,
/// which is never shown (the next frame clears it before drawing): the drivers compile their shader variants
/// for every material, texture and blend state the level uses when they are first drawn with, not when the
/// shaders are linked, and the render and UI code paths are compiled by the runtime on first call. Both used
/// to land on the first frame the player saw, hundreds of milliseconds on a software rasteriser. The world is
/// only read: no game code runs, so the level plays exactly as it would without this. Scene pictures the
/// level asked for while it was made (the street as it starts) are taken here too, for the same reason.
/// </summary>
internal static unsafe class LevelWarmup
{
    public static void Run(GameWorld world, SceneRenderer renderer, UiPainter? ui)
    {
        renderer.Prepare(world);
        ui?.Prepare(world);
        var captures = world.Services.Get<ISceneCapture>() as DesktopSceneCapture;
        if (Raylib.GetRenderWidth() <= 0 || Raylib.GetRenderHeight() <= 0)
        {
            captures?.Process(world, renderer); // minimised: no window to draw into, the pictures still have theirs
            return;
        }
        renderer.Draw(world);
        ui?.Draw(world);
        ui?.MakeWantedFonts();
        // After the main view, so the level's own first draw sees the renderer as it would without pictures.
        captures?.Process(world, renderer);
        Rlgl.DrawRenderBatchActive();
        // Reading a pixel back waits for the rasteriser to finish the frame, so none of it spills into the next.
        byte* pixel = Rlgl.ReadScreenPixels(1, 1);
        Raylib.MemFree(pixel);
        renderer.Stats = default;
    }
}
