using Raylib_cs;
using Spotless.Engine;

namespace Spotless.Desktop.Rendering;

/// <summary>
/// The window's scene captures: a request is drawn at the start of the next rendered frame, before the main
/// view, into a small render texture, copied upright into a texture of its own and handed to the UI under
/// its sprite name. Main (GL) thread only; a capture costs one extra scene draw when it is taken.
/// </summary>
internal sealed class DesktopSceneCapture : ISceneCapture, IDisposable
{
    public const int Width = 640, Height = 360;

    private readonly List<(string Name, Camera View)> _pending = new();
    private readonly Dictionary<string, Texture2D> _taken = new(StringComparer.Ordinal);
    private RenderTexture2D _target;

    /// <summary>Called with the sprite name and texture of each new picture.</summary>
    public Action<string, Texture2D>? Published { get; set; }

    public bool IsAvailable => true;

    public void Capture(string name, Camera view)
    {
        ArgumentNullException.ThrowIfNull(view);
        _pending.RemoveAll(p => p.Name == name);
        _pending.Add((name, view));
    }

    public bool Has(string name) => _taken.ContainsKey(name) || _pending.Exists(p => p.Name == name);

    /// <summary>Takes the pictures asked for since the last frame.</summary>
    public void Process(GameWorld world, SceneRenderer renderer)
    {
        if (_pending.Count == 0) return;
        if (_target.Id == 0)
        {
            _target = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        foreach (var (name, view) in _pending)
        {
            if (!view.IsAlive) continue;
            renderer.DrawView(world, view, Width, Height, _target);
            // Render textures are stored bottom-up; the UI draws textures top-down.
            var image = Raylib.LoadImageFromTexture(_target.Texture);
            Raylib.ImageFlipVertical(ref image);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            if (_taken.TryGetValue(name, out var old)) Raylib.UnloadTexture(old);
            _taken[name] = texture;
            Published?.Invoke(ISceneCapture.SpriteName(name), texture);
        }
        _pending.Clear();
    }

    public void Dispose()
    {
        foreach (var t in _taken.Values) Raylib.UnloadTexture(t);
        _taken.Clear();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
    }
}
