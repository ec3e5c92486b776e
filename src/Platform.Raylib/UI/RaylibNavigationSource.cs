/*
 * Turns raylib's per-frame key and gamepad state into one navigation sample: at most one move,
 * plus submit and cancel. Moves are taken from the arrow keys first, then the d-pad, then the
 * stick, while submit and cancel combine both devices. Only the stick keeps state between calls,
 * for its repeat timing, so ReadNavigation is meant to run once per frame.
 */
using Platform.UI;
using Raylib_cs;

namespace Platform.Raylib.UI;

/// <summary>
/// Menu navigation from the keyboard (arrows, Enter or Space, Escape or Backspace) and the first
/// connected gamepad (d-pad or left stick with repeat, bottom face button, right face button).
/// </summary>
public sealed class RaylibNavigationSource : INavigationSource
{
    /// <summary>
    /// Dead zone: an axis has to pass half its travel before it counts.
    /// </summary>
    private const float StickThreshold = 0.5f;
    /// <summary>
    /// Seconds from the first step to the second; Repeat is the gap between later ones.
    /// </summary>
    private const float FirstRepeat = 0.4f;
    private const float Repeat = 0.12f;

    private MoveDirection _stickDirection;
    private float _stickTimer;

    public NavigationSample ReadNavigation()
    {
        var move = MoveDirection.None;
        if (Pressed(KeyboardKey.Up)) move = MoveDirection.Up;
        else if (Pressed(KeyboardKey.Down)) move = MoveDirection.Down;
        else if (Pressed(KeyboardKey.Left)) move = MoveDirection.Left;
        else if (Pressed(KeyboardKey.Right)) move = MoveDirection.Right;
        bool submit = Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.KpEnter)
            || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Space);
        bool cancel = Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Backspace);

        int pad = FirstGamepad();
        if (pad >= 0)
        {
            // With a key or d-pad move the stick isn't read, so its timer stands still.
            if (move == MoveDirection.None)
            {
                if (Raylib_cs.Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceUp)) move = MoveDirection.Up;
                else if (Raylib_cs.Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceDown)) move = MoveDirection.Down;
                else if (Raylib_cs.Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceLeft)) move = MoveDirection.Left;
                else if (Raylib_cs.Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceRight)) move = MoveDirection.Right;
                else move = Stick(pad);
            }
            submit |= Raylib_cs.Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceDown);
            cancel |= Raylib_cs.Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceRight);
        }
        return new NavigationSample(move, submit, cancel);
    }

    /// <summary>
    /// Includes the system's key repeat, so a held arrow keeps moving; submit and cancel use the
    /// plain press and fire once.
    /// </summary>
    private static bool Pressed(KeyboardKey key) => Raylib_cs.Raylib.IsKeyPressed(key) || Raylib_cs.Raylib.IsKeyPressedRepeat(key);

    private static int FirstGamepad()
    {
        for (int i = 0; i < 4; i++)
            if (Raylib_cs.Raylib.IsGamepadAvailable(i)) return i;
        // Tells the caller to skip gamepad input.
        return -1;
    }

    /// <summary>The stick steps once when pushed, then repeats while held.</summary>
    private MoveDirection Stick(int pad)
    {
        float x = Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        float y = Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        var dir = MoveDirection.None;
        // The stronger axis wins and a tie goes to vertical; y is positive downward, so x = 0.6, y
        // = -0.7 means Up.
        if (MathF.Abs(x) > StickThreshold || MathF.Abs(y) > StickThreshold)
            dir = MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? MoveDirection.Right : MoveDirection.Left) : (y > 0 ? MoveDirection.Down : MoveDirection.Up);
        // Forgetting the direction at rest makes the next push step at once.
        if (dir == MoveDirection.None) { _stickDirection = dir; return dir; }
        // A new direction also steps at once and restarts the long delay, even without passing
        // through the centre.
        if (dir != _stickDirection)
        {
            _stickDirection = dir;
            _stickTimer = FirstRepeat;
            return dir;
        }
        // Takes off a whole frame's time per call, so a second call in the same frame would hasten
        // the repeat.
        _stickTimer -= Raylib_cs.Raylib.GetFrameTime();
        if (_stickTimer > 0) return MoveDirection.None;
        _stickTimer = Repeat;
        return dir;
    }
}
