using Raylib_cs;

namespace Spotless.Desktop.Ui;

/// <summary>Sprite textures by name under content/textures, loaded on first use and kept. A missing file is reported once and drawn as a plain colour.</summary>
internal sealed class UiTextures : IDisposable
{
    private readonly string _folder;
    private readonly Dictionary<string, Texture2D?> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _borrowed = new(StringComparer.Ordinal);

    public UiTextures(string texturesFolder) { _folder = texturesFolder; }

    public bool TryGet(string name, out Texture2D texture)
    {
        if (!_cache.TryGetValue(name, out var t))
        {
            t = Load(name);
            _cache[name] = t;
        }
        texture = t.GetValueOrDefault();
        return t.HasValue;
    }

    /// <summary>Draws <paramref name="texture"/> for sprite <paramref name="name"/>; its owner keeps and frees it.</summary>
    public void SetBorrowed(string name, Texture2D texture)
    {
        _cache[name] = texture;
        _borrowed.Add(name);
    }

    private Texture2D? Load(string name)
    {
        var path = Path.Combine(_folder, name);
        if (!File.Exists(path) && !Path.HasExtension(name)) path += ".png";
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"UI sprite '{name}' not found under {_folder}; drawing it as a plain colour.");
            return null;
        }
        var tex = Raylib.LoadTexture(path);
        if (tex.Id == 0)
        {
            Console.Error.WriteLine($"UI sprite '{path}' could not be loaded; drawing it as a plain colour.");
            return null;
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (name, t) in _cache) if (t is { } tex && !_borrowed.Contains(name)) Raylib.UnloadTexture(tex);
        _cache.Clear();
    }
}
