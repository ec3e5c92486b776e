/*
 * Runs the UI without a window: tests load a scene with Build, script input through Pointers and
 * Nav, and call Frame to have it processed.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A headless engine with the UI system, scripted pointers and navigation.</summary>
internal sealed class UiRig : IDisposable
{
    public readonly Engine Engine;
    public readonly UiSystem Ui;
    public readonly ScriptedPointerSource Pointers;
    public readonly ScriptedNavigationSource Nav = new();

    public UiRig(float width = 1920, float height = 1080)
    {
        Pointers = new ScriptedPointerSource(width, height);
        Ui = new UiSystem { PointerSource = Pointers };
        Ui.NavigationSource = Nav;
        Engine = new Engine(Ui);
        Engine.MakeCurrent();
    }

    public void Build(Action<Scene> build)
    {
        Engine.LoadScene("ui-test", build);
        Frame();
    }

    public void Frame(float dt = 1f / 60f) => Engine.RunFrame(dt);

    /// <summary>
    /// Press and release get a frame each, so the UI sees the button go down and then up.
    /// </summary>
    public void Click(Vector2 p)
    {
        Pointers.PressMouse(p);
        Frame();
        Pointers.ReleaseMouse();
        Frame();
    }

    /// <summary>
    /// Lays out directly without running a frame, so no time passes.
    /// </summary>
    public void Resize(float width, float height)
    {
        Pointers.ScreenSize = new Vector2(width, height);
        Ui.UpdateLayout();
    }

    public void Dispose() => Engine.Dispose();
}
