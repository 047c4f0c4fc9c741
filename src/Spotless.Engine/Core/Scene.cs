namespace Spotless.Engine;

/// <summary>Which loaded scene an object belongs to. Objects kept across loads belong to the persistent scene.</summary>
public readonly record struct Scene(int buildIndex, string name, int loadId)
{
    public static readonly Scene None = new(-2, "", 0);
    public static readonly Scene Persistent = new(-1, "DontDestroyOnLoad", -1);
    /// <summary>The build index of a scene file loaded from outside the build list.</summary>
    public const int OutsideBuildList = -3;
    public bool IsPersistent => buildIndex == -1;
}
