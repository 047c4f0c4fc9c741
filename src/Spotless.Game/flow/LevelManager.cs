using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Hud;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Flow;

/// <summary>
/// Level progression. Levels are the build's scenes by index; the stored "PlayerLevel" modulo the number of
/// scenes picks the one to play, while "LevelCount" is the number shown and keeps counting. Until the first
/// completion ("LevelLoadCount" still 0) the game plays whatever scene it starts with; from then on every
/// level start makes sure the stored level is the one playing. Progress lives only in the store.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public const int TargetFrameRate = 60;

    public TutorialManager? tutorialManager;
    public SellCarController? carController;
    public OnFailEvent FailEvent = new();
    public OnCompletedEvent CompletedEvent = new();
    private static readonly PerWorld<LevelManager> _instance = new();
    /// <summary>The current world's level manager: the first one created in the level.</summary>
    public static LevelManager? instance { get => _instance.Value; set => _instance.Value = value; }
    public UIActor? uiActor;
    public int firstLevelIndexInBuildSettings = 1;
    public int levelCount = 1;
    public bool isGameOver;

    public int LevelCount => levelCount;

    /// <summary>0 until the first completion; only values of at least 1 are stored.</summary>
    public int LevelLoadCount
    {
        get => SavedProgress.ReadInt(SavedProgress.LevelLoadCount, 0);
        set => SavedProgress.WriteIntAtLeast(SavedProgress.LevelLoadCount, value, 1);
    }

    protected override void Awake()
    {
        tutorialManager = TutorialManager.Instance;
        carController = Objects.FindFirst<SellCarController>();
        FirstLoad();
        // A second manager in the same scene still did the two steps around this one.
        if (instance.Alive() && !ReferenceEquals(instance, this)) Objects.Destroy(sceneObject);
        else instance = this;
        uiActor = Objects.FindFirst<UIActor>();
        if (uiActor.Alive()) uiActor.SetLevelText(levelCount);
    }

    protected override void Start() => Application.targetFrameRate = TargetFrameRate;

    private void FirstLoad()
    {
        if (!Prefs.HasKey(SavedProgress.PlayerLevel)) Prefs.SetInt(SavedProgress.PlayerLevel, 1);
        if (!Prefs.HasKey(SavedProgress.LevelCount)) Prefs.SetInt(SavedProgress.LevelCount, 1);
        levelCount = Prefs.GetInt(SavedProgress.LevelCount);
        int level = ActiveLevel();
        if (level != Scenes.ActiveIndex && LevelLoadCount >= 1) LoadLevel(level);
    }

    /// <summary>Replaces the whole current level with the scene at <paramref name="level"/> at the end of the frame.</summary>
    public void LoadLevel(int level)
    {
        // A world without that scene (a bad authored index, a build with no scenes) keeps playing this one.
        if ((uint)level >= (uint)Scenes.Count)
        {
            Debug.LogWarning($"LevelManager on '{sceneObject.path}': there is no scene {level} in a build of {Scenes.Count}");
            return;
        }
        Scenes.Load(level);
    }

    public void IncreaseLevelIndex()
    {
        Prefs.SetInt(SavedProgress.PlayerLevel, Prefs.GetInt(SavedProgress.PlayerLevel) + 1);
        Prefs.SetInt(SavedProgress.LevelCount, Prefs.GetInt(SavedProgress.LevelCount) + 1);
    }

    /// <summary>The next-level button: pay what is left in the tanker, record the progress, load the next level.</summary>
    public void CompletedBtn()
    {
        if (carController.Alive()) carController.EachMoney();
        if (tutorialManager.Alive()) tutorialManager.SetCompleted();
        LevelLoadCount = 1;
        IncreaseLevelIndex();
        LoadLevel(ActiveLevel());
    }

    /// <summary>Plays the stored level again from its start; no progress changes.</summary>
    public void RestartBtn() => LoadLevel(ActiveLevel());

    /// <summary>The end-of-level presentation; only the first call in a level does anything.</summary>
    public void FinalLevel(bool isSuccess)
    {
        if (isGameOver) return;
        if (isSuccess)
        {
            Debug.Log("GAME COMPLETED");
            if (uiActor.Alive()) uiActor.GameCompleted();
        }
        else
        {
            Debug.Log("GAME OVER");
        }
        CompletedEvent.Invoke();
        isGameOver = true;
    }

    // The stored level modulo the scene count. A negative stored level (only a damaged store holds one)
    // wraps to a valid index instead of asking for a scene that cannot exist.
    private int ActiveLevel()
    {
        firstLevelIndexInBuildSettings = Prefs.GetInt(SavedProgress.PlayerLevel);
        int count = Math.Max(Scenes.Count, 1);
        int level = firstLevelIndexInBuildSettings % count;
        return level < 0 ? level + count : level;
    }
}
