/*
 * Toggles between two camera controllers on the same object by enabling one and disabling the
 * other. The key press and outside callers both go through Switch.
 */
using Game.Shell;
using Platform.Core;
using Platform.Input;

namespace Content.Scenes;

/// <summary>C switches the demo's camera between the mouse orbit and the free-flying look.</summary>
public sealed class DemoCameraSwitch : Component
{
    private CamMouseOrbit? _orbit;
    private MouseLookAdvanced? _look;

    public bool Orbiting => _orbit is { Enabled: true };

    protected override void OnCreate()
    {
        _orbit = GetComponent<CamMouseOrbit>();
        _look = GetComponent<MouseLookAdvanced>();
    }

    protected override void OnFrame()
    {
        if (Platform.Input.Input.GetKeyDown(KeyCode.C)) Switch();
    }

    /// <summary>
    /// The orbit's state decides the new mode. If either controller is missing nothing changes.
    /// </summary>
    public void Switch()
    {
        if (_orbit == null || _look == null) return;
        bool orbit = !_orbit.Enabled;
        _look.Enabled = !orbit;
        _orbit.Enabled = orbit;
    }
}
