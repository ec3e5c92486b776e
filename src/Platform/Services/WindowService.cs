using Platform.Core;

namespace Platform.Services;

/// <summary>The current engine's window, or null when it runs without one (headless, tests).</summary>
public static class WindowService
{
    public static IWindowService? Current
    {
        get => Engine.Current.Owned.Find<IWindowService>();
        set => Engine.Current.Owned.Set(value);
    }
}
