/*
 * Shows what the real input devices report, without the game around them. TryRun claims the
 * command line when its first argument is --input-probe, checks the arguments and the display, and
 * hands over to Run. Run builds an engine with just an input system, subscribes to the probe
 * actions, then steps frames and prints key changes, action events and axis changes. The exit code
 * is 0 for a finished run, 2 for bad arguments and 3 when there is no display or window.
 */
using System.Globalization;
using Platform.Core;
using Platform.Input;
using Platform.Raylib.Input;

namespace MovraCity;

/// <summary>
/// "--input-probe [--frames N]": opens a small window, polls the real devices into a probe action
/// map and prints what happens as lines on standard output ("frame 12 performed Probe/Look = 1",
/// "frame 14 value Probe/Throttle = 1", "frame 12 keydown B"), then exits after N frames.
/// </summary>
public static class InputProbeCommand
{
    /// <summary>
    /// Run takes the Value actions in this order and shows index 0 as throttle and index 1 as
    /// steering, so reordering them or inserting another before them means changing that status
    /// line too.
    /// </summary>
    private const string ProbeMap = """
    {
      "version": 1, "name": "InputProbe",
      "maps": [ { "name": "Probe",
        "actions": [
          { "name": "Throttle", "type": "Value", "expectedControlType": "Axis" },
          { "name": "Steering", "type": "Value", "expectedControlType": "Axis" },
          { "name": "Look", "type": "Button", "interactions": "Press" },
          { "name": "Shift", "type": "Button", "interactions": "Press" },
          { "name": "Fire", "type": "Button" },
          { "name": "Aim", "type": "Button", "interactions": "Press(behavior=2)" }
        ],
        "bindings": [
          { "path": "1DAxis(minValue=0)", "isComposite": true, "action": "Throttle" },
          { "name": "positive", "path": "<Keyboard>/w", "isPartOfComposite": true, "action": "Throttle" },
          { "path": "1DAxis(minValue=0)", "isComposite": true, "action": "Throttle" },
          { "name": "positive", "path": "<Keyboard>/upArrow", "isPartOfComposite": true, "action": "Throttle" },
          { "path": "1DAxis", "isComposite": true, "action": "Steering" },
          { "name": "negative", "path": "<Keyboard>/a", "isPartOfComposite": true, "action": "Steering" },
          { "name": "positive", "path": "<Keyboard>/d", "isPartOfComposite": true, "action": "Steering" },
          { "path": "<Keyboard>/b", "action": "Look" },
          { "path": "<Keyboard>/shift", "action": "Shift" },
          { "path": "<Mouse>/leftButton", "action": "Fire" },
          { "path": "<Mouse>/rightButton", "action": "Aim" }
        ] } ]
    }
    """;

    /// <summary>
    /// Returns false only when the command is not the probe; a usage or display error still returns
    /// true with its code, so that Main stops there.
    /// </summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != "--input-probe") return false;
        int frames = 600;
        for (int i = 1; i < args.Length; i++)
        {
            // Anything but --frames with a whole number from 0 to 1,000,000 falls through to the
            // usage message. A repeated --frames is accepted and the last one wins.
            if (args[i] == "--frames" && i + 1 < args.Length &&
                int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f >= 0 && f <= 1_000_000)
            {
                frames = f;
                i++;
                continue;
            }
            Console.Error.WriteLine("usage: MovraCity --input-probe [--frames N]");
            exitCode = 2;
            return true;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("error: no display found (DISPLAY is not set); the input probe needs a window.");
            exitCode = 3;
            return true;
        }
        exitCode = Run(frames);
        return true;
    }

    private static int Run(int frames)
    {
        // Declared first so that it is disposed last, after the engine and the devices.
        using var window = new InputProbeWindow(360, 200, "Movra City input probe");
        if (!window.IsOpen)
        {
            Console.Error.WriteLine("error: the probe window could not be opened.");
            return 3;
        }
        using var devices = new RaylibInputDevices();
        using var engine = new Engine(new InputSystem(devices));
        engine.MakeCurrent();
        engine.LoadScene("input-probe", _ => { });
        var asset = InputActionAsset.FromJson(ProbeMap);
        // Declared outside the loop because the callbacks capture the variable itself and print
        // whichever frame is current when they fire.
        long frame = 0;
        foreach (var action in asset.actionMaps[0].actions)
        {
            string name = action.ToString();
            action.performed += c => Console.WriteLine($"frame {frame} performed {name} = {c.ReadValue<float>().ToString("0.##", CultureInfo.InvariantCulture)}");
            action.canceled += _ => Console.WriteLine($"frame {frame} canceled {name}");
        }
        asset.Enable();
        var values = asset.actionMaps[0].actions.Where(a => a.type == InputActionType.Value).ToArray();
        // Starts at zero, so an axis at rest prints nothing on the first frame.
        var last = new float[values.Length];
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
        bool focused = false;
        var lines = new List<string> { "input probe", "" };
        Console.WriteLine("ready");
        for (; frame < frames && window.IsOpen; frame++)
        {
            // Each frame passes a fixed 1/60 s, so the default 600 frames amount to 10 s of engine
            // time whatever the real rate.
            engine.RunFrame(1f / 60f);
            if (!focused && window.IsFocused)
            {
                focused = true;
                Console.WriteLine($"frame {frame} focused");
            }
            foreach (var k in keys)
            {
                if (Input.GetKeyDown(k)) Console.WriteLine($"frame {frame} keydown {k}");
                if (Input.GetKeyUp(k)) Console.WriteLine($"frame {frame} keyup {k}");
            }
            for (int i = 0; i < values.Length; i++)
            {
                float v = values[i].ReadValue<float>();
                // Compares the exact value, not the printed one: moving from 0.501 to 0.502 prints
                // 0.5 twice.
                if (v == last[i]) continue;
                last[i] = v;
                Console.WriteLine($"frame {frame} value {values[i]} = {v.ToString("0.##", CultureInfo.InvariantCulture)}");
            }
            lines[1] = $"frame {frame}  throttle {last[0]:0.00}  steering {last[1]:0.00}  mouse {Input.mousePosition}";
            window.Present(lines);
        }
        // The number of frames actually run: less than asked when the window was closed early, and
        // 0 after "--frames 0".
        Console.WriteLine($"done {frame}");
        return 0;
    }
}
