using System.Numerics;
using Spotless.Engine;
using Vorbel.Deformer;

namespace Spotless.Game.Cleaning;

/// <summary>
/// The reward for finishing a dirt patch: the moment a patch is clean (all but the last few specks, which the
/// nozzle's rings rarely reach), a ding sounds and a burst of sparkles rises from its middle. Each patch celebrates once. Reads
/// the level's dirt registry; allocation-free per frame.
/// </summary>
public sealed class PatchSparkles : Behaviour
{
    /// <summary>The burst; world-simulated, so one system serves every patch.</summary>
    public ParticleSystem? sparkle;
    /// <summary>Share of a patch's vertices collected at which it counts as clean, unless authored otherwise.</summary>
    public const float CleanShare = 0.98f;
    public float doneShare = CleanShare;
    public int burstCount = 40;

    private bool[] _done = [];
    [NotCopied] private MeshManager? _manager;

    /// <summary>Patches celebrated so far in this level.</summary>
    public int cleanedPatches { get; private set; }

    /// <summary>Raised with each patch as it becomes clean, after its burst and its ding.</summary>
    public event Action<MeshDeformer>? PatchCleaned;

    protected override void Update()
    {
        if (!_manager.Alive())
        {
            _manager = MeshManager.Instance;
            if (!_manager.Alive()) return;
        }
        var patches = _manager.meshDeformers;
        if (_done.Length != patches.Count) _done = new bool[patches.Count];
        for (int i = 0; i < patches.Count; i++)
        {
            if (_done[i]) continue;
            var d = patches[i];
            if (!d.Alive() || !d.isActiveAndEnabled || d.maxVert == 0) continue;
            if (!IsClean(d, doneShare)) continue;
            _done[i] = true;
            cleanedPatches++;
            Burst(d);
            Spotless.Game.Audio.SoundManager.PatchCleaned();
            PatchCleaned?.Invoke(d);
        }
    }

    /// <summary>Whether at least <paramref name="share"/> of the patch's vertices are collected.</summary>
    public static bool IsClean(MeshDeformer d, float share) => d.collectableVert.Count >= MathF.Ceiling(share * d.maxVert);

    private void Burst(MeshDeformer d)
    {
        if (!sparkle.Alive()) return;
        var filter = d.GetComponent<MeshFilter>();
        var mesh = filter.Alive() ? filter.sharedMesh : null;
        var centre = mesh is null ? d.transform.position : d.transform.TransformPoint(mesh.bounds.center);
        sparkle.transform.position = centre + new Vector3(0f, 0.1f, 0f);
        if (!sparkle.isPlaying) sparkle.Play(); // a stopped system would not move the sparks it was given
        sparkle.Emit(burstCount);
    }
}
