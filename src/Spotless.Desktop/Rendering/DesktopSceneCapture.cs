using Raylib_cs;
using Spotless.Engine;

namespace Spotless.Desktop.Rendering;

/// <summary>
/// The window's scene captures: a request is drawn at the start of the next rendered frame, before the main
/// view (or, asked for while a level loads, with the level's unseen warm-up draw), into a small render texture, copied upright into a render texture of its own and handed to the UI
/// under its sprite name. The copy stays on the GPU: reading the picture back and uploading it again made the
/// frame wait for the rasteriser to finish the capture, a hitch of its own. Main (GL) thread only; a capture
/// costs one extra scene draw when it is taken.
/// </summary>
internal sealed class DesktopSceneCapture : ISceneCapture, IDisposable
{
    public const int Width = 640, Height = 360;

    private readonly List<(string Name, Camera View)> _pending = new();
    private readonly Dictionary<string, RenderTexture2D> _taken = new(StringComparer.Ordinal);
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
            if (!_taken.TryGetValue(name, out var picture))
            {
                picture = Raylib.LoadRenderTexture(Width, Height);
                Raylib.SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
                _taken[name] = picture;
            }
            CopyUpright(_target, picture);
            Published?.Invoke(ISceneCapture.SpriteName(name), picture.Texture);
        }
        _pending.Clear();
    }

    // Render textures are stored bottom-up and the UI draws textures top-down. Drawn the right way up into a
    // texture target, whose rows run the other way too, the copy comes out top-down. Replaced, not blended, so
    // it holds exactly the drawn pixels, alpha included.
    private static void CopyUpright(RenderTexture2D from, RenderTexture2D to)
    {
        const int one = 1, zero = 0, add = 0x8006; // GL_ONE, GL_ZERO, GL_FUNC_ADD
        Raylib.BeginTextureMode(to);
        Rlgl.SetBlendFactors(one, zero, add);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Custom);
        Raylib.DrawTexture(from.Texture, 0, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        foreach (var t in _taken.Values) Raylib.UnloadRenderTexture(t);
        _taken.Clear();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
    }
}
