using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Player;
using Spotless.Game.Tutorial;
using Vorbel.Deformer;

namespace Spotless.Game.Autopilot;

public sealed partial class Autopilot
{
    /// <summary>The current level's objects the autopilot looks at, found again after each level load.</summary>
    private sealed class Level
    {
        public PlayerController? player;
        public SellCarController? sell;
        public UpgradeActor? upgrade;
        public LevelActor? finish;
        public UIActor? ui;
        public UIData? data;
        public MeshManager? dirt;
        public ConsentPanel? consent;
        public PlayerDifficulty? difficulty;
        public BonusLevelManager? bonus;
        public LitterTutorial? litterTip;
        private SphereBehaviour? _nozzle;

        /// <summary>Where the machine's active nozzle is, or the player when it has none.</summary>
        public Vector3 NozzlePosition()
        {
            if (!_nozzle.Alive() || !_nozzle.sceneObject.activeInHierarchy)
                _nozzle = player.Alive() ? player.GetComponentInChildren<SphereBehaviour>() : null;
            return _nozzle.Alive() ? _nozzle.transform.position : player!.transform.position;
        }
        private int _loadId = -1;
        private const float MinReach = 1.3f;
        // Room for every zone of a level, so looking up a new one in play grows nothing.
        private readonly Dictionary<Behaviour, Vector3> _zoneCenters = new(16);
        private readonly List<Collider> _colliders = new(16);

        /// <summary>Where a zone takes the player: the middle of its trigger volume, else its object.</summary>
        public Vector3 ZoneCenter(Behaviour zone)
        {
            if (_zoneCenters.TryGetValue(zone, out var c)) return c;
            var colliders = _colliders;
            colliders.Clear();
            zone.GetComponentsInChildren(colliders);
            foreach (var col in colliders)
            {
                var b = col.bounds;
                if (!col.isTrigger || b.extents == Vector3.Zero) continue;
                _zoneCenters[zone] = b.center; // zones do not move; the volume exists after the first physics step
                colliders.Clear();
                return b.center;
            }
            colliders.Clear();
            return zone.transform.position;
        }

        public void Refresh()
        {
            int id = Scenes.ActiveScene.loadId;
            if (id == _loadId && player.Alive()) return;
            _loadId = id;
            _zoneCenters.Clear();
            player = Objects.FindFirst<PlayerController>();
            sell = Objects.FindFirst<SellCarController>();
            upgrade = Objects.FindFirst<UpgradeActor>();
            finish = Objects.FindFirst<LevelActor>();
            ui = Objects.FindFirst<UIActor>();
            data = ui.Alive() ? ui.GetComponent<UIData>() : Objects.FindFirst<UIData>();
            dirt = Objects.FindFirst<MeshManager>();
            consent = Objects.FindFirst<ConsentPanel>();
            difficulty = player.Alive() ? player.GetComponent<PlayerDifficulty>() : null;
            bonus = Objects.FindFirst<BonusLevelManager>();
            litterTip = Objects.FindFirst<LitterTutorial>();
        }

        /// <summary>The pickup left nearest to <paramref name="from"/> on the ground plane, skipping the surroundings of a point it could not reach.</summary>
        public bool NearestPickup(Vector3 from, Vector3? avoid, out BonusMoney? nearest)
        {
            nearest = null;
            if (!bonus.Alive()) return false;
            float best = float.PositiveInfinity;
            foreach (var m in bonus.listMoney)
            {
                if (!m.Alive() || m.isTrigger) continue;
                var p = m.transform.position;
                if (avoid is { } a && Flat(p - a).LengthSquared() < 1.5f * 1.5f) continue;
                float d = Flat(p - from).LengthSquared();
                if (d < best) { best = d; nearest = m; }
            }
            return nearest is not null;
        }

        /// <summary>
        /// The uncollected dirt vertex nearest to the nozzle on the ground plane that the nozzle can sweep by
        /// walking at it (not under the cleaner's own feet, since the nozzle is ahead of it), skipping the
        /// surroundings of a point the player could not reach. Samples every few vertices of large meshes.
        /// </summary>
        public bool NearestDirt(Vector3 from, Vector3 playerPos, Vector3? avoid, out Vector3 nearest, out MeshDeformer? surface, out int vertex)
        {
            nearest = default;
            surface = null;
            vertex = -1;
            if (!dirt.Alive()) return false;
            float best = float.PositiveInfinity;
            foreach (var d in dirt.meshDeformers)
            {
                if (!d.Alive() || !d.sceneObject.activeInHierarchy || d.maxVert == 0) continue;
                int stride = Math.Max(1, d.maxVert / 1500);
                var m = d.transform.localToWorldMatrix;
                for (int i = 0; i < d.maxVert; i += stride)
                {
                    if (d.IsCollected(i)) continue;
                    var p = Vector3.Transform(d.vertices[i], m);
                    if (avoid is { } a && Flat(p - a).LengthSquared() < 1.5f * 1.5f) continue;
                    if (Flat(p - playerPos).LengthSquared() < MinReach * MinReach) continue;
                    float dist = Flat(p - from).LengthSquared();
                    if (dist < best) { best = dist; nearest = p; surface = d; vertex = i; }
                }
            }
            return best < float.PositiveInfinity;
        }
    }

    /// <summary>
    /// Gets the player round obstacles: when the distance to the target has not shrunk for a while although it
    /// is steering, it walks sideways for a moment, alternating sides; after repeated failures it gives up on
    /// that target (the dirt search then skips its surroundings).
    /// </summary>
    private sealed class Unstick
    {
        private const float Patience = 1.5f;
        private float _bestDistance = float.PositiveInfinity;
        private float _sinceProgress;
        private float _sidestep;
        private int _side = 1;
        private int _tries;
        public Vector3? avoid;

        public void Reset() { _bestDistance = float.PositiveInfinity; _sinceProgress = 0f; _sidestep = 0f; _tries = 0; }

        public Vector3 Adjust(Vector3 pos, Vector3 dir, Vector3 target, float dt)
        {
            if (_sidestep > 0f)
            {
                _sidestep -= dt;
                return Vector3.Normalize(new Vector3(-dir.Z * _side, 0f, dir.X * _side) - dir * 0.4f);
            }
            float d = Flat(target - pos).Length();
            if (d < _bestDistance - 0.25f) { _bestDistance = d; _sinceProgress = 0f; }
            else _sinceProgress += dt;
            if (_sinceProgress > Patience)
            {
                _sinceProgress = 0f;
                _bestDistance = float.PositiveInfinity;
                _sidestep = 1.2f;
                _side = -_side;
                if (++_tries >= 3) { avoid = target; _tries = 0; }
            }
            return dir;
        }
    }
}
