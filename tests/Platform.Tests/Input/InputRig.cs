/*
 * Gives the input tests a running engine whose devices are set by code. A test changes Devices,
 * calls Frame so that the input system picks the change up, and then reads actions or takes the
 * recorded events. Disposing the rig disposes the engine.
 */
using Platform.Core;
using Platform.Input;

namespace Platform.Tests.Input;

/// <summary>An engine with the input service over scripted devices, and an event recorder for actions.</summary>
internal sealed class InputRig : IDisposable
{
    public InputRig()
    {
        Devices = new HeadlessInputDevices();
        System = new InputSystem(Devices);
        Engine = new Engine(System);
        Engine.MakeCurrent();
        // An empty scene is enough to run frames.
        Engine.LoadScene("input-test", _ => { });
    }

    public Engine Engine { get; }
    public InputSystem System { get; }
    public HeadlessInputDevices Devices { get; }
    public List<string> Events { get; } = [];

    /// <summary>
    /// Read from the test output folder on each access, so the fixture must be copied there.
    /// </summary>
    public static string FixtureText => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Input", "Fixtures", "VehicleActions.json"));

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(1f / 60f);
    }

    /// <summary>Records "started", "performed 1", "canceled" lines for the action.</summary>
    public void Record(InputAction action)
    {
        action.started += c => Events.Add("started");
        action.performed += c => Events.Add(action.IsVector ? $"performed {c.ReadValue<System.Numerics.Vector2>()}" : $"performed {c.ReadValue<float>():0.###}");
        action.canceled += c => Events.Add("canceled");
    }

    public string TakeEvents()
    {
        string s = string.Join(", ", Events);
        // Clearing makes the next call return only newer events.
        Events.Clear();
        return s;
    }

    public void Dispose() => Engine.Dispose();
}
