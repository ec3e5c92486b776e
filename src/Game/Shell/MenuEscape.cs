using Platform.Core;

namespace Game.Shell;

/// <summary>Which frame's Escape a screen has already used (so one press never closes one screen and opens another).</summary>
public sealed class MenuEscape
{
    private long _frame = -1;

    private static MenuEscape Current => Engine.Current.Owned.Get<MenuEscape>();

    public static void Consume() => Current._frame = Time.FrameCount;

    public static bool Consumed => Current._frame == Time.FrameCount;
}
