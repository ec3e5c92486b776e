using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content;
using Content.Cars;
using Content.Scenes;
using Game.Input;
using Game.Scene;
using Game.Shell;
using Game.UI;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.UI;

namespace Benchmarks.UI;

/// <summary>
/// The UI's share of one frame with the player's car moving: the HUD refresh, the layout of every
/// canvas and the draw list the painter draws, at 1920x1080. Screens: the drive's HUD alone (with
/// the hidden pause menu, overlay and telemetry canvases), the telemetry panel shown over it, the
/// pause menu open over it, and the settings screen open. Goal: at most 0.3 ms per frame and 0 B
/// allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmark
{
    private Engine _engine = null!;
    private UiSystem _ui = null!;
    private Movra_UIManager _hud = null!;
    private Movra_CarController _car = null!;
    private Movra_Telemetry _telemetry = null!;
    private Movra_UI_Dash _dash = null!;
    private int _frame;

    [Params("Hud", "Telemetry", "Pause", "Settings")]
    public string Screen = "Hud";

    [GlobalSetup]
    public void Setup()
    {
        _ui = new UiSystem { ScreenSize = new Vector2(1920, 1080) };
        _engine = new Engine(new PhysicsWorld(), new InputSystem(new HeadlessInputDevices()), _ui);
        _engine.MakeCurrent();
        _engine.AddSystem(new PlayerBindings());
        ContentRegistry.RegisterAssets(_engine);
        CarLibrary.RegisterTemplates(_engine);
        PauseMenu menu = null!;
        _engine.LoadScene("hud", _ =>
        {
            var template = Templates.Get(CarLibrary.CarNames[0])!.GetComponent<Movra_CarController>()!;
            _car = Movra.SpawnMovra(template, new Vector3(0, 1, 0), Quaternion.Identity, true, true, true)!;
            menu = PauseMenu.Create(new PauseMenu.Entry("Settings", () => { }), new PauseMenu.Entry("Car Selection", () => { }));
            DeveloperOverlay.Create(false);
            _hud = HudBuilder.Create();
            _dash = Content.Hud.HudDash.Create(_hud);
            _telemetry = Movra_Telemetry.Create(visible: Screen == "Telemetry");
        });
        _car.GetComponent<Rigidbody>()!.isKinematic = true;
        if (Screen == "Pause") menu.Pause();
        if (Screen == "Settings") SettingsScreen.Open();
        // warm up: the text buffers grow to their longest read-outs
        for (int i = 0; i < 2000; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    private void Frame()
    {
        _frame++;
        _car.engineRPM = 800f + (_frame * 37) % 6500;
        _car.speed = (_frame * 7) % 2200 / 10f;
        _car.currentGear = (_frame / 100) % 5;
        _car.throttleInput_P = (_frame % 100) / 100f;
        _hud.Refresh(_car);
        _dash.Refresh(_car.engineRPM);
        if (_telemetry.Visible) _telemetry.Refresh(_car);
        _ui.BuildDrawList();
    }

    [Benchmark(OperationsPerInvoke = 600)]
    public void SixHundredFrames()
    {
        _engine.MakeCurrent();
        for (int i = 0; i < 600; i++) Frame();
    }
}
