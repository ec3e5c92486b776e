using System.Numerics;
using Game.Camera;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;
using Color = Platform.Maths.Color;

namespace Game.UI.Customization;

/// <summary>
/// The customization screen: eight panels (paint, wheels, suspension, upgrades, spoiler, siren,
/// decals, neon) behind their tab buttons, with the car framed on the right by the camera. Every
/// widget goes through the player car's customizer. Opened from the pause menu.
/// </summary>
public sealed class Movra_UI_Customizer : Movra_UI_CustomizationWidget, ICancelHandler
{
    public SceneObject? paints, wheels, customization, upgrades, spoilers, sirens, decals, neons;
    public Button? paintsButton, wheelsButton, customizationButton, upgradesButton, spoilersButton, sirensButton, decalsButton, neonsButton;

    /// <summary>Called when the screen is closed with Back (the pause menu shows itself again).</summary>
    public Action? Closed;

    private SceneObject? _screen;
    private Action<Color>? _showPaint;
    private Movra_Camera? _framedCamera;
    private Vector3 _cameraLocalPosition;
    private Quaternion _cameraLocalRotation;
    private Game.UI.Movra_UIManager? _hiddenHud;

    public bool IsOpen => _screen != null && _screen.ActiveSelf;

    /// <summary>The panels in tab order, with their titles.</summary>
    public IEnumerable<(string title, SceneObject? panel)> Panels =>
    [
        ("Paint", paints), ("Wheels", wheels), ("Suspension", customization), ("Upgrades", upgrades),
        ("Spoiler", spoilers), ("Siren", sirens), ("Decals", decals), ("Neon", neons),
    ];

    public void CloseCustomizationPanels()
    {
        foreach (var (_, p) in Panels) p?.SetActive(false);
    }

    public void OpenCustomizationPanel(SceneObject? activeMenu)
    {
        CloseCustomizationPanels();
        activeMenu?.SetActive(true);
    }

    /// <summary>Opens the panel at tab index n (0 paint … 7 neon); other values change nothing.</summary>
    public void OpenPanel(int n)
    {
        var list = Panels.ToArray();
        if ((uint)n >= (uint)list.Length) return;
        OpenCustomizationPanel(list[n].panel);
        if (list[n].panel is { } p) TabOf(p)?.Select();
    }

    /// <summary>Shows the screen at the paint panel and frames the car.</summary>
    public void Open()
    {
        if (_screen == null) return;
        _screen.SetActive(true);
        OpenCustomizationPanel(paints);
        var c = PlayerCustomizer;
        // an unpainted car shows its own colour
        if (c?.PaintManager is { } pm)
            _showPaint?.Invoke(Game.Customization.Movra_CustomizationLoadout.IsUnpainted(c.GetLoadout().paint) && pm.defaultColors.Count > 0 ? pm.defaultColors[0] : pm.color);
        FrameCar();
        HideHud();
        paintsButton?.Select();
    }

    public void Close()
    {
        if (_screen == null || !_screen.ActiveSelf) return;
        CloseCustomizationPanels();
        _screen.SetActive(false);
        ReleaseCamera();
        RestoreHud();
        Closed?.Invoke();
    }

    /// <summary>
    /// The back button of a pad (or the back key): from inside a panel back to its tab (sliders keep
    /// left and right for their values), from the tabs back to the pause menu.
    /// </summary>
    public void OnCancel()
    {
        if (!IsOpen) return;
        var ui = UiSystem.Find(SceneObject);
        if (ui?.Selected is { } selected && TabOf(selected.SceneObject) is { } tab)
        {
            tab.Select();
            return;
        }
        Game.Shell.MenuEscape.Consume();
        Close();
    }

    private Button? TabOf(SceneObject widget)
    {
        Button?[] tabs = [paintsButton, wheelsButton, customizationButton, upgradesButton, spoilersButton, sirensButton, decalsButton, neonsButton];
        int i = 0;
        foreach (var (_, panel) in Panels)
        {
            for (var t = widget.Transform; t != null; t = t.Parent)
                if (panel != null && t == panel.Transform) return tabs[i];
            i++;
        }
        return null;
    }

    protected override void OnFrame()
    {
        var c = PlayerCustomizer;
        Interactable(paintsButton, c?.PaintManager != null);
        Interactable(wheelsButton, c?.WheelManager != null);
        Interactable(customizationButton, c?.CustomizationManager != null);
        Interactable(upgradesButton, c?.UpgradeManager != null);
        Interactable(spoilersButton, c?.SpoilerManager != null);
        Interactable(sirensButton, c?.SirenManager != null);
        Interactable(decalsButton, c?.DecalManager != null);
        Interactable(neonsButton, c?.NeonManager != null);
    }

    protected override void OnAfterFrame()
    {
        if (IsOpen) FrameCar();
    }

    private static void Interactable(Button? b, bool on)
    {
        if (b != null) b.Interactable = on;
    }

    // the car on the right two thirds of the view, seen from the front left, the panels beside it
    private void FrameCar()
    {
        var manager = Movra_SceneManager.Existing;
        var car = manager?.activePlayerVehicle;
        var rig = manager?.activePlayerCamera;
        if (car == null || rig == null || rig.actualCamera is not { } cam) return;
        if (_framedCamera == null)
        {
            _framedCamera = rig;
            _cameraLocalPosition = cam.Transform.LocalPosition;
            _cameraLocalRotation = cam.Transform.LocalRotation;
            rig.Enabled = false;
        }
        var t = car.Transform;
        var centre = t.Position + t.TransformDirection(new Vector3(0f, 0.6f, 0f));
        float radius = 2.6f;
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
            if (r.SceneObject.Name == "Body") radius = MathF.Max(1.5f, r.bounds.Extents.Length());
        float distance = radius / MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) * 1.7f;
        var from = centre + t.TransformDirection(Vector3.Normalize(new Vector3(-0.75f, 0.38f, 0.8f))) * distance;
        cam.Transform.Position = from;
        cam.Transform.LookAt(centre, Vector3.UnitY);
        // turn a little to the right so the car sits beside the panels
        var right = cam.Transform.TransformDirection(Vector3.UnitX);
        cam.Transform.LookAt(centre - right * distance * 0.5f, Vector3.UnitY);
    }

    private void ReleaseCamera()
    {
        if (_framedCamera == null) return;
        if (!_framedCamera.IsDestroyed)
        {
            if (_framedCamera.actualCamera is { } cam) cam.Transform.SetLocalPositionAndRotation(_cameraLocalPosition, _cameraLocalRotation);
            _framedCamera.Enabled = true;
        }
        _framedCamera = null;
    }

    // the driving HUD would cover the car and the panels; it comes back as it was on close
    private const string HudReason = "Customizing";

    private void HideHud()
    {
        if (_hiddenHud != null) return;
        // a HUD made before the scene manager was never announced to it
        var hud = Movra_SceneManager.Existing?.activePlayerCanvas is { IsDestroyed: false } known ? known : FindObjectOfType<Game.UI.Movra_UIManager>();
        if (hud == null || hud.IsDestroyed) return;
        hud.SetHudVisible(false, HudReason);
        _hiddenHud = hud;
    }

    private void RestoreHud()
    {
        if (_hiddenHud != null && !_hiddenHud.IsDestroyed) _hiddenHud.SetHudVisible(true, HudReason);
        _hiddenHud = null;
    }

    protected override void OnDestroyed()
    {
        ReleaseCamera();
        RestoreHud();
    }

    /// <summary>Builds the screen (hidden) on its own canvas.</summary>
    public static Movra_UI_Customizer Create()
    {
        var canvas = UiBuilder.CreateCanvas("Customization Menu", new Vector2(1280, 720), 0.5f, sortingOrder: 110);
        var ui = canvas.SceneObject.AddComponent<Movra_UI_Customizer>();
        var screen = UiBuilder.CreateRect("Screen", canvas.Transform);
        screen.Stretch();
        ui._screen = screen.SceneObject;

        var side = UiBuilder.CreatePanel(screen.Transform, name: "Tabs");
        side.Rect.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(220f, -32f));
        var title = UiBuilder.CreateText(side.Transform, "Customize", 30, TextAnchor.MiddleCenter, Color.White, "Title");
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(200f, 44f));

        var area = UiBuilder.CreatePanel(screen.Transform, name: "Panel Area");
        area.Rect.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(248f, 0f), new Vector2(420f, -32f));

        ui.paints = Panel(area, "Paint");
        ui.wheels = Panel(area, "Wheels");
        ui.customization = Panel(area, "Suspension");
        ui.upgrades = Panel(area, "Upgrades");
        ui.spoilers = Panel(area, "Spoiler");
        ui.sirens = Panel(area, "Siren");
        ui.decals = Panel(area, "Decals");
        ui.neons = Panel(area, "Neon");

        float y = -84f;
        Button Tab(string label, SceneObject panel)
        {
            var b = SideButton(side.Transform, label, y);
            b.OnClick.AddListener(_ => ui.OpenCustomizationPanel(panel));
            y -= 54f;
            return b;
        }
        ui.paintsButton = Tab("Paint", ui.paints);
        ui.wheelsButton = Tab("Wheels", ui.wheels);
        ui.customizationButton = Tab("Suspension", ui.customization);
        ui.upgradesButton = Tab("Upgrades", ui.upgrades);
        ui.spoilersButton = Tab("Spoiler", ui.spoilers);
        ui.sirensButton = Tab("Siren", ui.sirens);
        ui.decalsButton = Tab("Decals", ui.decals);
        ui.neonsButton = Tab("Neon", ui.neons);

        var reset = SideButton(side.Transform, "Reset all", y - 10f);
        var delete = reset.SceneObject.AddComponent<Movra_UI_DeleteCustomization>();
        reset.OnClick.AddListener(_ => { delete.OnClick(); ui.RefreshShown(); });
        var back = SideButton(side.Transform, "Back", y - 64f);
        back.OnClick.AddListener(_ => ui.Close());

        Movra_UI_CustomizerPanels.FillPaint(ui.paints, ui);
        Movra_UI_CustomizerPanels.FillWheels(ui.wheels);
        Movra_UI_CustomizerPanels.FillSuspension(ui.customization);
        Movra_UI_CustomizerPanels.FillUpgrades(ui.upgrades);
        Movra_UI_CustomizerPanels.FillSpoilers(ui.spoilers);
        Movra_UI_CustomizerPanels.FillSirens(ui.sirens);
        Movra_UI_CustomizerPanels.FillDecals(ui.decals);
        Movra_UI_CustomizerPanels.FillNeon(ui.neons);

        ui.CloseCustomizationPanels();
        screen.SceneObject.SetActive(false);
        return ui;
    }

    /// <summary>How the paint panel shows a colour without applying it (the picker and its hue slider).</summary>
    internal void SetPaintDisplay(Action<Color> show) => _showPaint = show;

    // after a reset the open panel shows the car's values again
    private void RefreshShown()
    {
        foreach (var (_, p) in Panels)
        {
            if (p == null || !p.ActiveSelf) continue;
            p.SetActive(false);
            p.SetActive(true);
        }
    }

    private static SceneObject Panel(Image area, string name)
    {
        var r = UiBuilder.CreateRect(name, area.Transform);
        r.Stretch(12f, 12f, 12f, 12f);
        var title = UiBuilder.CreateText(r.Transform, name, 28, TextAnchor.MiddleLeft, Color.White, "Title");
        title.Rect.Place(new Vector2(0f, 1f), new Vector2(8f, -8f), new Vector2(380f, 40f));
        return r.SceneObject;
    }

    private static Button SideButton(Transform parent, string label, float y)
    {
        var b = UiBuilder.CreateButton(parent, label, name: label);
        b.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(188f, 46f));
        return b;
    }
}
