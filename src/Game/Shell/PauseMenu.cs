using System.Numerics;
using Game.UI.Customization;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.Services;
using Platform.UI;

namespace Game.Shell;

/// <summary>
/// Escape pauses the simulation (time scale 0) and shows a small menu: resume, customize, restart,
/// replays, the entries the scene adds (car selection, settings...) and quit. Escape again, or
/// Resume, continues at the time scale the game had before. The first entry takes keyboard and pad focus.
/// </summary>
public sealed class PauseMenu : Component
{
    public KeyCode toggleKey = KeyCode.Escape;

    private SceneObject? _panel;
    private Button? _first;
    private Game.Replay.ReplayListPanel? _replays;
    private float _scaleBeforePause = 1f;
    private Movra_UI_Customizer? _customizer;

    public bool IsPaused { get; private set; }

    /// <summary>The customization screen once opened.</summary>
    public Movra_UI_Customizer? Customizer => _customizer;

    /// <summary>An entry of the menu: its label and what it does (the menu resumes first).</summary>
    public readonly record struct Entry(string Label, Action Action);

    /// <summary>Builds the menu's canvas (hidden) and the component that drives it.</summary>
    public static PauseMenu Create(params Entry[] entries)
    {
        var canvas = UiBuilder.CreateCanvas("Pause Menu", new Vector2(1280, 720), 0.5f, sortingOrder: 100);
        var menu = canvas.SceneObject.AddComponent<PauseMenu>();

        var shade = UiBuilder.CreateImage(canvas.Transform, new Color(0, 0, 0, 0.55f), name: "Shade");
        shade.Rect.Stretch(0, 0, 0, 0);
        var panel = UiBuilder.CreatePanel(shade.Transform, name: "Panel");
        // one row per button under the title, the whole panel centred on the screen
        int rows = 5 + entries.Length;
        float height = FirstRow + RowStep * rows + 14;
        panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, height));
        var title = UiBuilder.CreateText(panel.Transform, "Paused", 34, TextAnchor.MiddleCenter, Color.White, "Title");
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(280, 50));

        float y = -FirstRow;
        menu._first = AddButton(panel.Transform, "Resume", ref y, menu.Resume);
        AddButton(panel.Transform, "Customize", ref y, menu.Customize);
        AddButton(panel.Transform, "Restart", ref y, menu.Restart);
        AddButton(panel.Transform, "Replays", ref y, menu.ShowReplays);
        foreach (var entry in entries)
        {
            var action = entry.Action;
            AddButton(panel.Transform, entry.Label, ref y, () => { menu.Resume(); action(); });
        }
        AddButton(panel.Transform, "Quit", ref y, menu.Quit);

        menu._panel = shade.SceneObject;
        menu._replays = Game.Replay.ReplayListPanel.Create(canvas.Transform, menu.Resume, menu.HideReplays);
        shade.SceneObject.SetActive(false);
        return menu;
    }

    private const float FirstRow = 80f, RowStep = 58f;

    private static Button AddButton(Transform parent, string label, ref float y, Action action)
    {
        var b = UiBuilder.CreateButton(parent, label, name: label);
        b.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(220, 50));
        b.OnClick.AddListener(_ => action());
        y -= RowStep;
        return b;
    }

    protected override void OnFrame()
    {
        // Escape, or a pad's Start button; the pad's back button also leaves the menu itself (the
        // customization screen and the replay list take it for their own way back)
        bool start = MenuEscape.PadPressed(GamepadButton.Start);
        bool back = IsPaused && MenuEscape.PadBack && (_customizer == null || !_customizer.IsOpen)
            && (_replays == null || !_replays.SceneObject.ActiveSelf);
        if (Platform.Input.Input.GetKeyDown(toggleKey) || start || back)
        {
            // Escape in the customization screen goes back to this menu
            if (_customizer != null && _customizer.IsOpen)
            {
                _customizer.Close();
                return;
            }
            var modal = FindObjectOfType<IModalScreen>();
            if (modal is { IsOpen: true } || MenuEscape.Consumed) return;
            MenuEscape.Consume();
            if (IsPaused) Resume();
            else Pause();
        }
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        _scaleBeforePause = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        if (_panel != null) _panel.SetActive(true);
        if (_first != null) UiSystem.Find(SceneObject)?.SetSelected(_first);
        Log.Info("Game paused.");
    }

    public void Resume()
    {
        if (!IsPaused) return;
        if (_customizer != null && _customizer.IsOpen) _customizer.Close();
        IsPaused = false;
        Time.TimeScale = _scaleBeforePause;
        if (_panel != null) _panel.SetActive(false);
        if (_replays != null) _replays.SceneObject.SetActive(false);
        Log.Info("Game resumed.");
    }

    /// <summary>Shows the list of replays on disk in place of the menu.</summary>
    public void ShowReplays()
    {
        if (_replays == null) return;
        if (_panel != null) _panel.SetActive(false);
        _replays.Open();
    }

    private void HideReplays()
    {
        if (_replays != null) _replays.SceneObject.SetActive(false);
        if (_panel != null && IsPaused) _panel.SetActive(true);
    }

    /// <summary>Opens the customization screen over the paused game (made on first use, when the car exists).</summary>
    public void Customize()
    {
        Pause();
        if (_customizer == null || _customizer.IsDestroyed)
        {
            _customizer = Movra_UI_Customizer.Create();
            _customizer.Closed = () => { if (IsPaused && _panel != null) _panel.SetActive(true); };
        }
        if (_panel != null) _panel.SetActive(false);
        _customizer.Open();
    }

    public void Restart()
    {
        Resume();
        Scenes.Reload();
    }

    public void Quit()
    {
        Resume();
        PlatformServices.Quit();
    }

    protected override void OnDestroyed()
    {
        // never leave the next scene frozen
        if (IsPaused) Time.TimeScale = _scaleBeforePause;
    }
}
