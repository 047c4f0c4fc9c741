using System.Numerics;

namespace Spotless.Engine;

// Every static facade game code may use, in one place. Each reads the world that is current on the calling
// thread (GameWorld.Current) and forwards to it, so code written against a single global game still runs in
// tests that hold several worlds side by side. All of them are main-thread only: the thread that made the world
// current is the only one that may call them (checked in debug builds, see GameWorld.AssertOwnerThread).
//
//   Objects      find, copy, destroy and keep scene objects           → GameWorld
//   Time         clocks and frame steps                              → GameTime
//   Scenes       the level list and level loads                      → SceneDirector
//   Application  frame pacing                                        → GameWorld.TargetFrameRate
//   Resources    templates by name                                   → ResourceCache
//   Debug        the log                                             → DebugLog
//   Prefs        the key-value store                                 → StoreSet.Prefs
//   SaveFile     the save-file store                                 → StoreSet.Saves
//   Input        pointer, keys and the move stick                    → InputState
//   Physics      ray casts, overlaps, gravity, layer collisions      → PhysicsWorld
//   Layers       layer names and masks                               → LayerSettings
//   Tween        value tweens, sequences, kills by target            → TweenService
//   Services     haptics, SDKs, consent, random, audio, settings     → ServiceRegistry
//   Haptics      pulses, silent while vibration is off               → Services.Haptics
//   Rng          random ranges                                       → Services.Random
//   Audio        one-shots, loops and music                          → Services.Audio
// Also reading the current world, kept beside their types: Camera.main (RenderScene), the transform tween
// extensions (TransformTweens) and UiLayout.TryResolve (the screen size).

/// <summary>Finding, copying and destroying scene objects in the current world.</summary>
[MainThreadOnly]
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
[MainThreadOnly]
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
[MainThreadOnly]
public static class Scenes
{
    private static SceneDirector D => GameWorld.Require().Scenes;
    public static int Count => D.Count;
    public static int ActiveIndex => D.ActiveIndex;
    public static Scene ActiveScene => D.ActiveScene;
    public static void Load(int buildIndex) => D.Load(buildIndex);
    /// <summary>A scene file outside the build list; throws <see cref="ContentException"/> for a missing or broken file.</summary>
    public static void LoadFile(string relativePath) => D.LoadFile(relativePath);
    /// <summary>The build level that played before the current scene file, -1 when there is none.</summary>
    public static int ReturnIndex => D.ReturnIndex;
    public static bool LoadReturnLevel() => D.LoadReturnLevel();
    /// <summary>A level kept under a scene file is back on, as it was left.</summary>
    public static event Action<Scene>? Resumed { add => D.Resumed += value; remove => D.Resumed -= value; }
    /// <summary>Game seconds the level last brought back spent switched off.</summary>
    public static double TimeAway => D.TimeAway;
}

/// <summary>Frame pacing of the desktop loop.</summary>
[MainThreadOnly]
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
[MainThreadOnly]
public static class Resources
{
    public static SceneObject? Load(string name) => GameWorld.Require().Resources.Load(name);
    public static T? Load<T>(string name) where T : class => GameWorld.Require().Resources.Load<T>(name);
}

/// <summary>The current world's log.</summary>
[MainThreadOnly]
public static class Debug
{
    public static void Log(string message) => GameWorld.Require().Log.Info(message);
    public static void LogWarning(string message) => GameWorld.Require().Log.Warning(message);
    public static void LogError(string message) => GameWorld.Require().Log.Error(message);
}

/// <summary>The current world's key-value store, as game code calls it.</summary>
[MainThreadOnly]
public static class Prefs
{
    private static IKeyValueStore S => GameWorld.Require().Stores.Prefs;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key) => S.GetInt(key, 0);
    public static int GetInt(string key, int fallback) => S.GetInt(key, fallback);
    public static float GetFloat(string key) => S.GetFloat(key, 0f);
    public static float GetFloat(string key, float fallback) => S.GetFloat(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
}

/// <summary>The current world's save-file store, as game code calls it.</summary>
[MainThreadOnly]
public static class SaveFile
{
    private static ISaveFileStore S => GameWorld.Require().Stores.Saves;
    public static bool KeyExists(string key) => S.KeyExists(key);
    public static int LoadInt(string key) => S.LoadInt(key);
    public static void SaveInt(string key, int value) => S.SaveInt(key, value);
}

/// <summary>The current world's input, as game code reads it.</summary>
[MainThreadOnly]
public static class Input
{
    private static InputState S => GameWorld.Require().Input;
    /// <summary>Primary pointer (mouse button 0 or first touch) went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerUp;
    public static Vector2 mousePosition => S.pointerPosition;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetActionDown(InputAction a) => S.GetActionDown(a);
    /// <summary>The action is held this frame.</summary>
    public static bool GetAction(InputAction a) => S.GetAction(a);
    public static Vector2 moveAxes => S.moveAxes;
}

/// <summary>The current world's physics, as game code reads it.</summary>
[MainThreadOnly]
public static class Physics
{
    private static PhysicsWorld P => GameWorld.Require().Physics;

    public static Vector3 gravity { get => P.gravity; set => P.gravity = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, bool includeTriggers = false)
        => P.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers)
        => P.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, bool includeTriggers = false)
        => P.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, includeTriggers);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers, bool includeTriggers = false)
        => P.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => P.layers.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => P.layers.GetIgnoreLayerCollision(layerA, layerB);
}

/// <summary>Layer names and masks of the current world, as game code reads them.</summary>
[MainThreadOnly]
public static class Layers
{
    private static LayerSettings S => GameWorld.Require().Physics.layers;
    public static int NameToLayer(string name) => S.NameToLayer(name);
    public static string LayerToName(int layer) => S.LayerToName(layer);
    public static int Mask(params ReadOnlySpan<string> names) => S.Mask(names);
    public static void SetLayerName(int layer, string name) => S.SetLayerName(layer, name);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
}

/// <summary>Tweens in the current world that are not tied to a transform, and kills by target.</summary>
[MainThreadOnly]
public static class Tween
{
    private static TweenService S => GameWorld.Require().Tweens;

    /// <summary>Tweens a plain value from <paramref name="from"/> to <paramref name="to"/>, handing each step's value to <paramref name="onUpdate"/>.</summary>
    public static TweenHandle Float(float from, float to, float duration, Action<float> onUpdate) => S.Float(from, to, duration, onUpdate);

    public static SequenceHandle Sequence() => S.Sequence();

    /// <summary>Makes room for <paramref name="count"/> more tweens at once without allocating mid-play.</summary>
    public static void Reserve(int count) => S.Reserve(count);

    /// <summary>Ends every tween on <paramref name="target"/>; with <paramref name="complete"/> each first jumps to its end.</summary>
    public static int Kill(object target, bool complete = false) => S.Kill(target, complete);

    public static void KillAll(bool complete = false) => S.KillAll(complete);

    public static bool IsTweening(object target) => S.IsTweening(target);
}

/// <summary>The current world's outside services, as game code reaches them.</summary>
[MainThreadOnly]
public static class Services
{
    private static ServiceRegistry R => GameWorld.Require().Services;
    public static IHaptics Haptics => R.Get<IHaptics>();
    public static IPublisherSdk PublisherSdk => R.Get<IPublisherSdk>();
    public static ISocialSdk SocialSdk => R.Get<ISocialSdk>();
    public static IConsentDialog ConsentDialog => R.Get<IConsentDialog>();
    public static IRandom Random => R.Get<IRandom>();
    public static AudioService Audio => R.Get<AudioService>();
    public static PlayerSettings Settings => R.Get<PlayerSettings>();
    public static ISceneCapture SceneCapture => R.Get<ISceneCapture>();
}

/// <summary>The current world's haptics, as game code calls it; nothing is sent while the player has vibration off.</summary>
[MainThreadOnly]
public static class Haptics
{
    public static void Light() => Pulse(HapticPulse.Light);
    public static void Medium() => Pulse(HapticPulse.Medium);
    public static void Heavy() => Pulse(HapticPulse.Heavy);

    private static void Pulse(HapticPulse strength)
    {
        if (Services.Settings.vibration) Services.Haptics.Pulse(strength);
    }
}

/// <summary>The current world's random numbers, as game code calls it.</summary>
[MainThreadOnly]
public static class Rng
{
    public static float Range(float min, float max) => Services.Random.Range(min, max);
    public static int Range(int min, int max) => Services.Random.Range(min, max);
}

/// <summary>The current world's sound, as game code calls it.</summary>
[MainThreadOnly]
public static class Audio
{
    private static AudioService S => Services.Audio;
    public static void Play(AudioClip clip, float volume = 1f, float pitch = 1f) => S.Play(clip, volume, pitch);
    public static LoopHandle StartLoop(AudioClip clip, float volume = 1f, float pitch = 1f) => S.StartLoop(clip, volume, pitch);
    public static LoopHandle PlayMusic(AudioClip clip, float volume = 1f) => S.PlayMusic(clip, volume);
    public static bool SetLoop(LoopHandle loop, float volume, float pitch) => S.SetLoop(loop, volume, pitch);
    public static void StopLoop(LoopHandle loop) => S.StopLoop(loop);
}
