using Spotless.Engine;

namespace Spotless.Game.Player;

/// <summary>
/// Keeps each follower shown exactly while its source is: a pair of shoes is two objects on two swinging
/// legs, while the shoe switcher shows one object per level. Checked after every frame's updates.
/// </summary>
public sealed class PairedModels : Behaviour
{
    public List<SceneObject> sources = new();
    public List<SceneObject> followers = new();

    protected override void Start() => Sync();

    protected override void LateUpdate() => Sync();

    private void Sync()
    {
        int n = Math.Min(sources.Count, followers.Count);
        for (int i = 0; i < n; i++)
        {
            var s = sources[i];
            var f = followers[i];
            if (!s.Alive() || !f.Alive()) continue;
            if (f.activeSelf != s.activeSelf) f.SetActive(s.activeSelf);
        }
    }
}
