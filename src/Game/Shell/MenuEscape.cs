using Platform.Core;
using Platform.Input;

namespace Game.Shell;

/// <summary>Which frame's Escape a screen has already used (so one press never closes one screen and opens another).</summary>
public sealed class MenuEscape
{
    private long _frame = -1;

    private static MenuEscape Current => Engine.Current.Owned.Get<MenuEscape>();

    public static void Consume() => Current._frame = Time.FrameCount;

    public static bool Consumed => Current._frame == Time.FrameCount;

    /// <summary>A button pressed this frame on any connected gamepad.</summary>
    public static bool PadPressed(GamepadButton button)
    {
        if (InputSystem.Current is not { } input) return false;
        for (int pad = 0; pad < InputDeviceState.MaxGamepads; pad++)
            if (input.Snapshot.GamepadButtonPressed(pad, button)) return true;
        return false;
    }

    /// <summary>The pad's back button (the right face button) this frame.</summary>
    public static bool PadBack => PadPressed(GamepadButton.East);
}
