/*
 * Shows the player car's live values as text while its panel is visible. Create builds the canvas,
 * the panel and the text lines and stores them in the public fields; OnFrame then handles the
 * toggle key, finds the active car and passes it to Refresh. Refresh fills the wheel rows through
 * ShowWheel and the rest through Set and Readout. The text fields may be null, and values that
 * cannot be read leave the earlier text standing.
 */
using System.Numerics;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.UI;

namespace Game.UI;

/// <summary>
/// Debugging panel of the player car's live state: four wheel rows, the aids, speeds, engine and
/// gear, the control flag and the driver's and the car's inputs side by side. Reads only.
/// </summary>
public class Movra_Telemetry : Component
{
    /// <summary>
    /// Looked up again on each refreshed frame, so a change of car is followed without any notice.
    /// </summary>
    private Movra_CarController? carController;
    /// <summary>
    /// One entry per wheel column, matched by index with the car's AllWheelColliders.
    /// </summary>
    public WheelInfo[] wheelInfos = [];
    public Text? ABS, ESP, TCS, wheelSpeed, physicalSpeed, engineRPM, gear, finalTorque, controllable;
    public Text? throttle_P, steer_P, brake_P, handbrake_P, clutch_P;
    public Text? throttle_V, steer_V, brake_V, handbrake_V, clutch_V;

    /// <summary>The key that shows and hides the panel.</summary>
    public KeyCode toggleKey = KeyCode.F4;
    public SceneObject? panel;

    /// <summary>
    /// False without a panel, although OnFrame still refreshes the texts in that case.
    /// </summary>
    public bool Visible => panel != null && panel.ActiveSelf;

    protected override void OnFrame()
    {
        // Checked before the early return below, otherwise a hidden panel could never be opened. A
        // press that opens it also fills it in the same frame.
        if (Platform.Input.Input.GetKeyDown(toggleKey) && panel != null) panel.SetActive(!panel.ActiveSelf);
        // Skips the work while the panel is hidden; a missing panel does not count as hidden.
        if (panel != null && !panel.ActiveSelf) return;
        var manager = Movra_SceneManager.Existing;
        carController = manager != null ? manager.activePlayerVehicle : null;
        // With no car the lines keep the values last shown.
        if (carController == null) return;
        Refresh(carController);
    }

    /// <summary>
    /// Needs a car that is not null; it does not look at the panel's visibility, so a direct call
    /// writes the texts even when hidden.
    /// </summary>
    public void Refresh(Movra_CarController car)
    {
        var wheels = car.AllWheelColliders;
        if (wheels.Length > 0)
        {
            // The smallest of the three limits: six wheels and four rows show the first four, two
            // wheels fill two rows and leave the others as they were.
            int rows = Math.Min(4, Math.Min(wheels.Length, wheelInfos.Length));
            for (int i = 0; i < rows; i++) ShowWheel(wheelInfos[i], wheels[i]);
        }

        var stability = car.Stability;
        // Three states: a car without a stability component reads "Not Equipped", which differs
        // from an aid that is present but idle.
        Set(ABS, stability != null ? (stability.ABSEngaged ? "ABS: Engaged" : "ABS: Not Engaged") : "ABS: Not Equipped");
        Set(ESP, stability != null ? (stability.ESPEngaged ? "ESP: Engaged" : "ESP: Not Engaged") : "ESP: Not Equipped");
        Set(TCS, stability != null ? (stability.TCSEngaged ? "TCS: Engaged" : "TCS: Not Engaged") : "TCS: Not Equipped");

        Readout.Show(wheelSpeed, "Wheel Speed Average: ", car.wheelRPM2Speed, 0);
        Readout.Show(physicalSpeed, "Physical Speed: ", car.speed, 0);
        Readout.Show(engineRPM, "Engine RPM: ", car.engineRPM, 0);
        Readout.Show(finalTorque, "Final Torque: ", car.producedDifferentialTorque, 0);
        Readout.ShowGear(gear, "Gear: ", car.direction, car.currentGear, car.shiftingNow);
        Set(controllable, car.canControl ? "Controllable: True" : "Controllable: False");

        Readout.Show(throttle_P, "Player Throttle: ", car.throttleInput_P, 2);
        Readout.Show(steer_P, "Player Steer: ", car.steerInput_P, 2);
        Readout.Show(brake_P, "Player Brake: ", car.brakeInput_P, 2);
        Readout.Show(handbrake_P, "Player Handbrake: ", car.handbrakeInput_P, 2);
        Readout.Show(clutch_P, "Player Clutch: ", car.clutchInput_P, 2);
        Readout.Show(throttle_V, "Vehicle Throttle: ", car.throttleInput_V, 2);
        Readout.Show(steer_V, "Vehicle Steer: ", car.steerInput_V, 2);
        Readout.Show(brake_V, "Vehicle Brake: ", car.brakeInput_V, 2);
        Readout.Show(handbrake_V, "Vehicle Handbrake: ", car.handbrakeInput_V, 2);
        Readout.Show(clutch_V, "Vehicle Clutch: ", car.clutchInput_V, 2);
    }

    private static void ShowWheel(WheelInfo row, Movra_WheelCollider w)
    {
        var p = w.WheelCollider;
        // A wheel without its physics collider leaves the whole row unchanged.
        if (p == null) return;
        Readout.Show(row.wheelName, "Name: ", p.SceneObject.Name);
        Readout.Show(row.RPM_Wheel, "RPM: ", p.rpm, 0);
        Readout.Show(row.Torque_Wheel, "Torque: ", p.motorTorque, 0);
        Readout.Show(row.Brake_Wheel, "Brake: ", p.brakeTorque, 0);
        Readout.Show(row.Force_Wheel, "Force: ", w.bumpForce, 0);
        Readout.Show(row.Angle_Wheel, "Angle: ", p.steerAngle, 0);
        // "F": the invariant culture's default of two decimals
        Readout.Show(row.Sideways_Wheel, "Slip_Sd: ", w.wheelSlipAmountSideways, 2);
        Readout.Show(row.Forward_Wheel, "Slip_Fwd: ", w.wheelSlipAmountForward, 2);
        var hit = w.wheelHit.collider;
        // With no collider in the last hit, the line keeps its earlier text. With one, its name is
        // shown only while the wheel is grounded; otherwise null is passed.
        if (hit != null) Readout.Show(row.GroundHit_Wheel, "Hit: ", p.isGrounded ? hit.SceneObject.Name : default);
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>Builds the panel (hidden until its key is pressed) on a canvas of its own.</summary>
    public static Movra_Telemetry Create(bool visible = false)
    {
        var canvas = UiBuilder.CreateCanvas("Telemetry", new Vector2(1280, 720), 0.5f, sortingOrder: 80);
        // Sits on the canvas rather than on the panel, so hiding the panel does not deactivate the
        // object whose OnFrame reads the key.
        var telemetry = canvas.SceneObject.AddComponent<Movra_Telemetry>();
        var bg = UiBuilder.CreateImage(canvas.Transform, new Color(0, 0, 0, 0.6f), name: "Panel");
        // The panel only displays, so it lets the pointer through.
        bg.PointerTarget = false;
        // Hangs from the top left corner. The four text columns end at 845 of its 860 width, and
        // the lowest line at 263 of its 272 height.
        bg.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -170), new Vector2(860, 272));
        telemetry.panel = bg.SceneObject;

        const int size = 14;
        const float line = 17f;
        // Places one empty line with its top left corner at x, y inside the panel. y counts
        // downwards here and is negated for the rect.
        Text Line(float x, float y, string name)
        {
            var t = UiBuilder.CreateText(bg.Transform, "", size, TextAnchor.UpperLeft, Color.White, name);
            t.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(205, line));
            return t;
        }

        telemetry.wheelInfos = new WheelInfo[4];
        for (int i = 0; i < 4; i++)
        {
            // Columns at 10, 220, 430 and 640, the same x values the lower block uses; a line
            // width of 205 leaves 5 between them.
            float x = 10 + i * 210, y = 8;
            telemetry.wheelInfos[i] = new WheelInfo
            {
                wheelName = Line(x, y, "Wheel Name"),
                RPM_Wheel = Line(x, y + line, "Wheel RPM"),
                Torque_Wheel = Line(x, y + 2 * line, "Wheel Torque"),
                Brake_Wheel = Line(x, y + 3 * line, "Wheel Brake"),
                Force_Wheel = Line(x, y + 4 * line, "Wheel Force"),
                Angle_Wheel = Line(x, y + 5 * line, "Wheel Angle"),
                Sideways_Wheel = Line(x, y + 6 * line, "Wheel Slip Sideways"),
                Forward_Wheel = Line(x, y + 7 * line, "Wheel Slip Forward"),
                GroundHit_Wheel = Line(x, y + 8 * line, "Wheel Ground Hit"),
            };
        }
        // Comes to 178. The nine wheel lines end at 161, so one line stays blank between the
        // blocks.
        float top = 8 + 10 * line;
        telemetry.ABS = Line(10, top, "ABS");
        telemetry.ESP = Line(10, top + line, "ESP");
        telemetry.TCS = Line(10, top + 2 * line, "TCS");
        // Skips the fourth line, which sets the control flag apart from the three aids.
        telemetry.controllable = Line(10, top + 4 * line, "Controllable");
        telemetry.wheelSpeed = Line(220, top, "Wheel Speed");
        telemetry.physicalSpeed = Line(220, top + line, "Physical Speed");
        telemetry.engineRPM = Line(220, top + 2 * line, "Engine RPM");
        telemetry.gear = Line(220, top + 3 * line, "Gear");
        telemetry.finalTorque = Line(220, top + 4 * line, "Final Torque");
        // The driver's inputs stand in the third column and the car's in the fourth, in the same
        // order, so each pair can be compared along one line.
        telemetry.throttle_P = Line(430, top, "Player Throttle");
        telemetry.steer_P = Line(430, top + line, "Player Steer");
        telemetry.brake_P = Line(430, top + 2 * line, "Player Brake");
        telemetry.handbrake_P = Line(430, top + 3 * line, "Player Handbrake");
        telemetry.clutch_P = Line(430, top + 4 * line, "Player Clutch");
        telemetry.throttle_V = Line(640, top, "Vehicle Throttle");
        telemetry.steer_V = Line(640, top + line, "Vehicle Steer");
        telemetry.brake_V = Line(640, top + 2 * line, "Vehicle Brake");
        telemetry.handbrake_V = Line(640, top + 3 * line, "Vehicle Handbrake");
        telemetry.clutch_V = Line(640, top + 4 * line, "Vehicle Clutch");
        // The component stays active whichever state is chosen, so the key works from the start.
        bg.SceneObject.SetActive(visible);
        return telemetry;
    }
}
