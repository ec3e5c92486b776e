using Platform.Core;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Menu navigation read from an engine's input service: the keyboard (arrows, Enter or Space,
/// Escape or Backspace) and the first connected gamepad (d-pad or left stick, bottom face button,
/// right face button). A held direction steps once, then repeats.
/// </summary>
public sealed class InputNavigationSource : INavigationSource
{
    public const float StickThreshold = 0.5f;
    public const float FirstRepeat = 0.4f;
    public const float Repeat = 0.12f;

    private readonly Engine _engine;
    private MoveDirection _held;
    private float _timer;

    public InputNavigationSource(Engine engine) => _engine = engine;

    public NavigationSample ReadNavigation()
    {
        if (_engine.GetSystem<InputSystem>() is not { } input) return default;
        var snap = input.Snapshot;
        var now = snap.Current;
        var dir = MoveDirection.None;
        if (Held(snap, KeyCode.UpArrow)) dir = MoveDirection.Up;
        else if (Held(snap, KeyCode.DownArrow)) dir = MoveDirection.Down;
        else if (Held(snap, KeyCode.LeftArrow)) dir = MoveDirection.Left;
        else if (Held(snap, KeyCode.RightArrow)) dir = MoveDirection.Right;
        bool submit = snap.GetKeyDown(KeyCode.Return) || snap.GetKeyDown(KeyCode.KeypadEnter) || snap.GetKeyDown(KeyCode.Space);
        bool cancel = snap.GetKeyDown(KeyCode.Escape) || snap.GetKeyDown(KeyCode.Backspace);

        for (int pad = 0; pad < InputDeviceState.MaxGamepads; pad++)
        {
            var g = now.Gamepads[pad];
            if (!g.Connected) continue;
            if (dir == MoveDirection.None) dir = PadDirection(g);
            submit |= snap.GamepadButtonPressed(pad, GamepadButton.South);
            cancel |= snap.GamepadButtonPressed(pad, GamepadButton.East);
            break;
        }
        return new NavigationSample(Step(dir, _engine.Clock.UnscaledDeltaTime), submit, cancel);
    }

    // a tap shorter than a frame still counts
    private static bool Held(InputSnapshot snap, KeyCode key) => snap.GetKey(key) || snap.GetKeyDown(key);

    private static MoveDirection PadDirection(GamepadState g)
    {
        if (g.Button(GamepadButton.DpadUp)) return MoveDirection.Up;
        if (g.Button(GamepadButton.DpadDown)) return MoveDirection.Down;
        if (g.Button(GamepadButton.DpadLeft)) return MoveDirection.Left;
        if (g.Button(GamepadButton.DpadRight)) return MoveDirection.Right;
        float x = g.Axis(GamepadAxis.LeftStickX), y = g.Axis(GamepadAxis.LeftStickY);
        if (MathF.Abs(x) <= StickThreshold && MathF.Abs(y) <= StickThreshold) return MoveDirection.None;
        // stick y is positive up
        return MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? MoveDirection.Right : MoveDirection.Left) : (y > 0 ? MoveDirection.Up : MoveDirection.Down);
    }

    /// <summary>A new direction steps at once; held, it steps again after the first delay and then at the repeat rate.</summary>
    private MoveDirection Step(MoveDirection dir, float dt)
    {
        if (dir == MoveDirection.None || dir != _held)
        {
            _held = dir;
            _timer = FirstRepeat;
            return dir;
        }
        _timer -= dt;
        if (_timer > 0f) return MoveDirection.None;
        _timer = Repeat;
        return dir;
    }
}
