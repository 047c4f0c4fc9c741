using Spotless.Desktop.Ui;
using Spotless.Engine;

namespace Spotless.Desktop;

internal sealed partial class DesktopApp
{
    private readonly InputMapper _inputMapper = new();
    private UiPainter? _uiPainter;

    // Call sites for the UI layer in src/Spotless.Desktop/Ui: input mapping before Tick, painting after the 3D pass.
    private void PollInput(GameWorld world) => _inputMapper.Poll(world);

    // Created on the first frame, once the window (and so the GL context the fonts load into) exists.
    private void DrawUi(GameWorld world) => (_uiPainter ??= new UiPainter(FindContentRoot(_options.ContentPath))).Draw(world);

    /// <summary>--content when given, else the nearest "content" folder holding fonts/ above the executable or the working folder.</summary>
    private static string FindContentRoot(string? explicitPath)
    {
        if (explicitPath is not null) return Path.GetFullPath(explicitPath);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException($"No content folder with fonts/ was found above '{AppContext.BaseDirectory}' or '{Directory.GetCurrentDirectory()}'; pass --content.");
    }
}
