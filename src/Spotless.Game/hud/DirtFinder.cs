using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Player;
using Vorbel.Deformer;

namespace Spotless.Game.Hud;

/// <summary>
/// Helps find the last few specks: while the player holds the show-dirt action (Tab, or the pad's top face
/// button) the dirt left in the level glows, and when the nearest patch is off the screen an arrow at the
/// screen's edge points to it. Lives on the HUD; runs after the camera has moved. Allocation-free per frame
/// once the level's dirt materials are known.
/// </summary>
public sealed class DirtFinder : Behaviour
{
    /// <summary>The edge arrow: a UI element pinned to the canvas's top-left corner, its pivot in the middle.</summary>
    public UiRect? arrow;
    public Image? arrowImage;
    /// <summary>Eight sprites, this prefix followed by 0 (up) to 7, every 45° clockwise.</summary>
    public string arrowSprite = "hud/arrow_";
    /// <summary>How far in from the screen's edge the arrow sits, reference pixels.</summary>
    public float edgeMargin = 56f;
    /// <summary>At the top the arrow keeps below the top bar and the hints.</summary>
    public float topMargin = 210f;
    public Color glowColor = new(1f, 0.82f, 0.25f);
    public float glowStrength = 0.6f;

    [NotCopied] private MeshManager? _manager;
    [NotCopied] private PlayerController? _player;
    private readonly List<Material> _materials = new();
    private readonly List<Color> _ownEmission = new();
    private Vector3[] _centres = [];
    [NotCopied] private bool _glowing;
    private int _shownSprite = -1;

    public bool IsGlowing => _glowing;

    protected override void Start() => ShowArrow(false);

    protected override void LateUpdate()
    {
        if (!Find()) return;
        bool held = Input.GetAction(InputAction.ShowDirt);
        if (held != _glowing) SetGlow(held);
        if (held)
        {
            float pulse = 0.75f + 0.25f * MathF.Sin(Time.unscaledTime * 6f);
            var e = glowColor * (glowStrength * pulse);
            foreach (var m in _materials) m.emission = new Color(e.r, e.g, e.b, 1f);
        }
        PlaceArrow(held);
    }

    protected override void OnDisable()
    {
        if (_glowing) SetGlow(false);
        ShowArrow(false);
    }

    private bool Find()
    {
        var manager = MeshManager.Instance;
        if (!manager.Alive()) return false;
        if (!ReferenceEquals(manager, _manager))
        {
            if (_glowing) SetGlow(false);
            _manager = manager;
            _materials.Clear();
            var patches = manager.meshDeformers;
            _centres = new Vector3[patches.Count];
            for (int i = 0; i < patches.Count; i++)
            {
                var d = patches[i];
                if (!d.Alive()) continue;
                var filter = d.GetComponent<MeshFilter>();
                var mesh = filter.Alive() ? filter.sharedMesh : null;
                _centres[i] = mesh is null ? d.transform.position : d.transform.TransformPoint(mesh.bounds.center);
                var r = d.GetComponent<MeshRenderer>();
                if (r.Alive() && r.sharedMaterial is { } m && !_materials.Contains(m)) _materials.Add(m);
            }
        }
        if (!_player.Alive()) _player = Objects.FindFirst<PlayerController>();
        return true;
    }

    private void SetGlow(bool on)
    {
        if (on)
        {
            _ownEmission.Clear();
            foreach (var m in _materials) _ownEmission.Add(m.emission);
        }
        else
        {
            for (int i = 0; i < _materials.Count && i < _ownEmission.Count; i++) _materials[i].emission = _ownEmission[i];
        }
        _glowing = on;
    }

    /// <summary>The nearest patch still to clean, or −1.</summary>
    public int NearestRemaining(Vector3 from)
    {
        if (!_manager.Alive()) return -1;
        var patches = _manager.meshDeformers;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < patches.Count && i < _centres.Length; i++)
        {
            var d = patches[i];
            if (!d.Alive() || !d.sceneObject.activeInHierarchy || PatchSparkles.IsClean(d, PatchSparkles.CleanShare)) continue;
            float distance = Vector3.DistanceSquared(from, _centres[i]);
            if (distance < bestDistance) { bestDistance = distance; best = i; }
        }
        return best;
    }

    private void PlaceArrow(bool held)
    {
        var cam = Camera.main;
        int nearest = held && _player.Alive() ? NearestRemaining(_player.transform.position) : -1;
        if (nearest < 0 || !cam.Alive() || !arrow.Alive()) { ShowArrow(false); return; }
        var canvas = arrow.GetComponentInParent<Canvas>();
        float scale = canvas.Alive() ? canvas.scaleFactor : 1f;
        var screen = GameWorld.Current!.Input.screenSize;
        var p = cam.WorldToScreenPoint(_centres[nearest]);
        float margin = edgeMargin * scale, top = topMargin * scale;
        var area = new Rect(margin, top, MathF.Max(screen.X - 2f * margin, 1f), MathF.Max(screen.Y - top - margin, 1f));
        var centre = screen * 0.5f;
        var dir = new Vector2(p.X, p.Y) - centre;
        bool behind = p.Z <= cam.nearClipPlane;
        if (behind) dir = -dir;
        bool onScreen = !behind && p.X > 0f && p.X < screen.X && p.Y > 0f && p.Y < screen.Y;
        if (onScreen || dir.LengthSquared() < 1e-6f) { ShowArrow(false); return; } // the glow shows it
        var at = EdgePoint(centre, dir, area);
        arrow.anchoredPosition = at / scale;
        int sprite = SpriteFor(dir);
        if (sprite != _shownSprite && arrowImage.Alive())
        {
            _shownSprite = sprite;
            arrowImage.sprite = arrowSprite + SpriteNames[sprite];
        }
        ShowArrow(true);
    }

    private static readonly string[] SpriteNames = ["0", "1", "2", "3", "4", "5", "6", "7"];

    /// <summary>Where the ray from <paramref name="from"/> (inside <paramref name="area"/>) along <paramref name="dir"/> leaves <paramref name="area"/>.</summary>
    public static Vector2 EdgePoint(Vector2 from, Vector2 dir, Rect area)
    {
        float tx = dir.X > 1e-6f ? (area.x + area.width - from.X) / dir.X : dir.X < -1e-6f ? (area.x - from.X) / dir.X : float.MaxValue;
        float ty = dir.Y > 1e-6f ? (area.y + area.height - from.Y) / dir.Y : dir.Y < -1e-6f ? (area.y - from.Y) / dir.Y : float.MaxValue;
        return from + dir * MathF.Max(0f, MathF.Min(tx, ty));
    }

    /// <summary>The arrow sprite for a screen direction (y down): 0 up, then every 45° clockwise.</summary>
    public static int SpriteFor(Vector2 dir)
    {
        float degrees = MathF.Atan2(dir.X, -dir.Y) * 180f / MathF.PI;
        return ((int)MathF.Round(degrees / 45f) % 8 + 8) % 8;
    }

    private void ShowArrow(bool shown)
    {
        if (arrow.Alive() && arrow.sceneObject.activeSelf != shown) arrow.sceneObject.SetActive(shown);
    }
}
