namespace Spotless.Engine;

/// <summary>
/// Still pictures of the scene seen through a camera other than the main one, for the UI to show: a capture
/// is taken at the next rendered frame (one asked for while a level loads, before that level's first frame) and
/// is then drawn by any <see cref="Image"/> whose sprite is
/// <see cref="SpriteName"/> of it. Without a renderer (headless runs, tests) nothing is captured.
/// </summary>
public interface ISceneCapture
{
    /// <summary>Whether captures can be taken at all; false headless.</summary>
    bool IsAvailable { get; }

    /// <summary>Asks for a picture through <paramref name="view"/> at the next rendered frame (or before a loading level's first), replacing any earlier one of that name.</summary>
    void Capture(string name, Camera view);

    /// <summary>Whether a picture of that name has been taken.</summary>
    bool Has(string name);

    /// <summary>The sprite name under which the capture called <paramref name="name"/> is drawn.</summary>
    static string SpriteName(string name) => "capture/" + name;
}

/// <summary>The headless stand-in: takes no pictures.</summary>
public sealed class NoSceneCapture : ISceneCapture
{
    public bool IsAvailable => false;
    public void Capture(string name, Camera view) { }
    public bool Has(string name) => false;
}
