using System.Numerics;
using Ostrel;
using Spotless.Engine;
using Spotless.Game.Framework;

namespace Spotless.Game.Template;

/// <summary>
/// The template menu layer's panel manager: opens named panels with a pop-in scale tween, optionally over a
/// blurred backdrop, keeps the sound and vibration flags, and builds the row of resource counters. Its tweens
/// run on unscaled time, so panels open and close while the pause panel has stopped the clock.
/// </summary>
public sealed class UIMANAGER : MonoSingleton<UIMANAGER>
{
    /// <summary>Raised when the template tutorial panel is closed.</summary>
    public bool playGame;
    public VorbelUISettings? uiSettings;
    public List<Panels> panels = new();
    /// <summary>The panel opened last.</summary>
    [NotCopied] public Panels? selectPanel;
    /// <summary>The backdrop: an image whose material has the float "_Size" (the blur radius).</summary>
    public Image? blurImage;
    public SceneObject? resourcesRoot;
    /// <summary>Template of one resource counter.</summary>
    public SceneObject? resourceUiTemplate;
    public bool sounds;
    public bool vibrations;

    [NotCopied] private TweenHandle _blurOut;
    [NotCopied] private List<SceneObject>? _closing;

    /// <summary>Whether the level's settings keep the resource counters (off without a panel manager).</summary>
    public static bool ShowUi
    {
        get
        {
            var m = Instance;
            return m.Alive() && m.uiSettings is { showUi: true };
        }
    }

    private VorbelUISettings Settings => uiSettings ??= new VorbelUISettings();
    private float Speed => MathF.Max(0f, Settings.blurSpeed);

    protected override void Awake()
    {
        foreach (var p in panels)
        {
            if (!p.awakeHide || !p.panel.Alive()) continue;
            p.panel.SetActive(false);
            p.panel.transform.localScale = Vector3.Zero;
        }
        sounds = ReadFlag(Settings.soundKey);
        vibrations = ReadFlag(Settings.vibrationKey);
        PlayerPreferences.Apply(sounds, vibrations);
        if (Settings.showUi) Settings.SetStackableObjectsInformations();
        else if (resourcesRoot.Alive()) resourcesRoot.SetActive(false);
    }

    // 1 = on, 0 = off; a missing key (or a key the asset leaves empty) reads as on.
    private static bool ReadFlag(string key) => string.IsNullOrEmpty(key) || Prefs.GetInt(key, 1) == 1;

    /// <summary>Opens every panel named <paramref name="panelName"/> (exact, case-sensitive); the last one becomes <see cref="selectPanel"/>.</summary>
    public void OpenPanel(string panelName)
    {
        foreach (var p in panels)
        {
            if (!string.Equals(p.panelName, panelName, StringComparison.Ordinal) || !p.panel.Alive()) continue;
            selectPanel = p;
            var t = p.panel.transform;
            t.KillTweens(); // a close still running would hide the panel again when it ends
            _closing?.Remove(p.panel);
            p.panel.SetActive(true);
            TakeFocus(p.panel, true);
            t.TweenScale(Vector3.One, Speed).SetEase(Ease.OutBack).SetUnscaledTime();
            if (p.bgIsFlu) OpenBlur();
        }
    }

    /// <summary>Closes the panel opened last (again, if it is already closed).</summary>
    public void ClosePanel()
    {
        var p = selectPanel;
        if (p is null || !p.panel.Alive()) return;
        var panel = p.panel;
        var t = panel.transform;
        t.KillTweens();
        (_closing ??= new()).Add(panel);
        TakeFocus(panel, false);
        t.TweenScale(Vector3.Zero, Speed).SetEase(Ease.InBack).SetUnscaledTime().OnComplete(() =>
        {
            _closing.Remove(panel);
            if (panel.Alive()) panel.SetActive(false);
        });
        if (p.bgIsFlu) CloseBlur();
    }

    // A panel shrinking away must not keep the keyboard and pad focus (nor take the Esc meant for the one under it).
    private static void TakeFocus(SceneObject panel, bool on)
    {
        var focus = panel.GetComponent<UiPanel>();
        if (focus.Alive()) focus.enabled = on;
    }

    /// <summary>Whether a panel of that name is shown: active and not closing.</summary>
    public bool IsOpen(string panelName)
    {
        foreach (var p in panels)
            if (string.Equals(p.panelName, panelName, StringComparison.Ordinal) && p.panel.Alive() && p.panel.activeSelf
                && !(_closing?.Contains(p.panel) ?? false))
                return true;
        return false;
    }

    /// <summary>Brings the backdrop in behind the panel opened last.</summary>
    public void OpenBlur()
    {
        if (!blurImage.Alive() || selectPanel is null || !selectPanel.panel.Alive()) return;
        // A close still fading would park the backdrop under the panel that is opening now.
        _blurOut.Kill();
        var parent = selectPanel.panel.transform.parent;
        var bt = blurImage.transform;
        if (parent is not null)
        {
            bt.SetParent(parent, worldPositionStays: false);
            bt.SetSiblingIndex(0);
        }
        blurImage.sceneObject.SetActive(true);
        float from = BlurValue;
        Tween.Float(from, Settings.maxBlurValue, Speed, SetBlur).SetEase(Ease.Linear).SetUnscaledTime().SetTarget(blurImage);
    }

    /// <summary>Takes the backdrop away and parks it under this object.</summary>
    public void CloseBlur()
    {
        if (!blurImage.Alive()) return;
        _blurOut = Tween.Float(Settings.maxBlurValue, 0f, Speed, SetBlur).SetEase(Ease.Linear).SetUnscaledTime().SetTarget(blurImage)
            .OnComplete(ParkBlur);
    }

    private float BlurValue => blurImage.Alive() ? blurImage.blurSize : 0f;

    private void SetBlur(float v)
    {
        if (blurImage.Alive() && blurImage.material is { } m) m.SetFloat(Image.BlurSizeProperty, v);
    }

    private void ParkBlur()
    {
        if (!blurImage.Alive()) return;
        var bt = blurImage.transform;
        bt.SetParent(transform, worldPositionStays: false);
        bt.SetSiblingIndex(0);
        blurImage.sceneObject.SetActive(false);
    }

    /// <summary>Replaces the row of resource counters with one per kind of <paramref name="settings"/>.</summary>
    internal void BuildCounters(VorbelUISettings settings)
    {
        if (!resourcesRoot.Alive()) return;
        var root = resourcesRoot.transform;
        // Destroyed at the end of the frame; taken off the row now, so the row holds only the new counters.
        for (int i = root.childCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i).sceneObject;
            child.transform.SetParent(null, worldPositionStays: false);
            child.SetActive(false);
            Objects.Destroy(child);
        }
        var resources = ResourcesManager.Instance;
        if (resources.Alive()) resources.resourcesList.Clear();
        if (resourceUiTemplate is null) return;
        for (int i = 0; i < settings.stackableList.Count; i++)
        {
            var entry = settings.stackableList[i];
            var copy = Objects.Instantiate(resourceUiTemplate, root);
            UiStackableItems.PlaceInRow(copy, i, settings.stackableList.Count, vertical: true);
            foreach (var counter in copy.GetInterfacesInChildren<IStackableCounter>()) counter.SetUI(entry);
        }
    }
}
