using System.Numerics;

namespace Spotless.Engine;

/// <summary>Finding, copying and destroying scene objects in the current world.</summary>
public static class Objects
{
    public static T? FindFirst<T>() where T : class => GameWorld.Require().FindFirst<T>();
    public static void FindAll<T>(List<T> results) where T : class => GameWorld.Require().FindAll(results);
    public static T[] FindAll<T>() where T : class { var l = new List<T>(); GameWorld.Require().FindAll(l); return l.ToArray(); }
    public static SceneObject? Find(string name) => GameWorld.Require().FindObject(name);

    /// <summary>Queues the object or component for destruction at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => GameWorld.Require().Destroy(obj);

    /// <summary>Keeps the object's root (and everything under it) alive across level loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => GameWorld.Require().MarkPersistent(obj);

    public static SceneObject Instantiate(SceneObject template) => Instantiate(template, null, worldPositionStays: false);

    public static SceneObject Instantiate(SceneObject template, Transform? parent, bool worldPositionStays = false)
    {
        var w = GameWorld.Require();
        var copy = SceneCloner.Clone(template);
        Place(w, copy, parent, worldPositionStays);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var w = GameWorld.Require();
        var copy = SceneCloner.Clone(template);
        copy.transform.SetPositionAndRotation(position, rotation); // detached: local = world for now
        Place(w, copy, parent, worldPositionStays: true);
        return copy;
    }

    /// <summary>Copies the object a component sits on and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(template.sceneObject, parent, false);
        return (T)SceneCloner.Counterpart(template, copy);
    }

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(template.sceneObject, position, rotation, parent);
        return (T)SceneCloner.Counterpart(template, copy);
    }

    private static void Place(GameWorld w, SceneObject copy, Transform? parent, bool worldPositionStays)
    {
        if (parent is null) w.Spawn(copy);
        else copy.transform.SetParent(parent, worldPositionStays);
    }
}

/// <summary>The current world's clocks, as game code reads them.</summary>
public static class Time
{
    private static GameTime T => GameWorld.Require().Time;
    public static float deltaTime => T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = value; }
    public static float time => T.time;
    public static double timeAsDouble => T.timeAsDouble;
    public static float unscaledTime => T.unscaledTime;
    public static float fixedTime => T.fixedTime;
    public static float timeScale { get => T.timeScale; set => T.timeScale = value; }
    public static int frameCount => T.frameCount;
}

/// <summary>The build's level list.</summary>
public static class Scenes
{
    private static SceneDirector D => GameWorld.Require().Scenes;
    public static int Count => D.Count;
    public static int ActiveIndex => D.ActiveIndex;
    public static Scene ActiveScene => D.ActiveScene;
    public static void Load(int buildIndex) => D.Load(buildIndex);
}

public static class Application
{
    public static int targetFrameRate { get => GameWorld.Require().TargetFrameRate; set => GameWorld.Require().TargetFrameRate = value; }

    /// <summary>Writes both stores out and asks the platform to close the game after this frame.</summary>
    public static void Quit()
    {
        var w = GameWorld.Require();
        w.Stores.Flush();
        w.QuitRequested = true;
    }
}

/// <summary>Templates under the content's resource folder, by name.</summary>
public static class Resources
{
    public static SceneObject? Load(string name) => GameWorld.Require().Resources.Load(name);
    public static T? Load<T>(string name) where T : class => GameWorld.Require().Resources.Load<T>(name);
}

public static class Debug
{
    public static void Log(string message) => GameWorld.Require().Log.Info(message);
    public static void LogWarning(string message) => GameWorld.Require().Log.Warning(message);
    public static void LogError(string message) => GameWorld.Require().Log.Error(message);
}
