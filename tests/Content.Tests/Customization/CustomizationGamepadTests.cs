using Game.Customization;
using Game.Shell;
using Game.UI.Customization;
using Platform.Input;
using Platform.Storage;
using Platform.UI;
using Xunit;
using Color = Platform.Maths.Color;

namespace Content.Tests.Customization;

/// <summary>The customization screen driven by a pad alone, through the input system's gamepad state.</summary>
public sealed class CustomizationGamepadTests
{
    /// <summary>Menu navigation from pad 0 as the input system polled it: d-pad steps, south confirms, east goes back.</summary>
    private sealed class PadNavigation : INavigationSource
    {
        public NavigationSample ReadNavigation()
        {
            var snap = InputSystem.Current?.Snapshot;
            if (snap is null) return default;
            var move = MoveDirection.None;
            if (snap.GamepadButtonPressed(0, GamepadButton.DpadUp)) move = MoveDirection.Up;
            else if (snap.GamepadButtonPressed(0, GamepadButton.DpadDown)) move = MoveDirection.Down;
            else if (snap.GamepadButtonPressed(0, GamepadButton.DpadLeft)) move = MoveDirection.Left;
            else if (snap.GamepadButtonPressed(0, GamepadButton.DpadRight)) move = MoveDirection.Right;
            return new NavigationSample(move, snap.GamepadButtonPressed(0, GamepadButton.South), snap.GamepadButtonPressed(0, GamepadButton.East));
        }
    }

    private sealed class Pad(CustomizedCar drive, UiSystem ui)
    {
        public string Selected => ui.Selected?.SceneObject.Name ?? "(none)";

        public void Press(GamepadButton button, int times = 1)
        {
            for (int i = 0; i < times; i++)
            {
                drive.Devices.SetGamepadButton(0, button, true);
                drive.Frames(1);
                drive.Devices.SetGamepadButton(0, button, false);
                drive.Frames(1);
            }
        }

        /// <summary>The part of the screen a walk stays in (the tabs or the open panel).</summary>
        public Platform.Core.SceneObject? Scope;

        private bool InScope
        {
            get
            {
                for (var t = ui.Selected?.Transform; t != null; t = t.Parent)
                    if (t.SceneObject == Scope) return true;
                return Scope == null;
            }
        }

        /// <summary>Walks each way in turn (down, up, right, left unless given) inside the scope until the named widget is selected.</summary>
        public void Reach(string name, params GamepadButton[] ways)
        {
            var path = new List<string> { Selected };
            foreach (var dir in ways.Length > 0 ? ways : [GamepadButton.DpadDown, GamepadButton.DpadUp, GamepadButton.DpadRight, GamepadButton.DpadLeft])
                for (int i = 0; i < 16 && Selected != name; i++)
                {
                    var was = ui.Selected;
                    Press(dir);
                    path.Add(Selected);
                    // walked out of the panel (onto the tabs): this way is done, start the next from where it left
                    if (!InScope) { ui.SetSelected(was); break; }
                    if (ui.Selected == was) break;
                }
            Assert.True(Selected == name, $"'{name}' not reached; went {string.Join(" > ", path)}");
        }

        /// <summary>From the tabs: the tab of the panel, open it, step into it.</summary>
        public void Open(Button tab, Platform.Core.SceneObject panel)
        {
            Scope = tab.Transform.Parent!.SceneObject;
            Reach(tab.SceneObject.Name);
            Press(GamepadButton.South);
            Press(GamepadButton.DpadRight);
            Scope = panel;
            Assert.True(InScope, $"right of the {tab.SceneObject.Name} tab is {Selected}, not in its panel");
        }
    }

    [Fact]
    public void A_pad_alone_opens_every_panel_and_changes_the_car_from_each()
    {
        var store = PreferenceStore.InMemory();
        var system = new UiSystem { PointerSource = new ScriptedPointerSource(1280, 720), NavigationSource = new PadNavigation() };
        using var drive = new CustomizedCar(store, ui: system);
        drive.Devices.ConnectGamepad(0);
        var hud = Game.UI.HudBuilder.Create();
        var menu = PauseMenu.Create();
        drive.Frames(1);
        menu.Customize();
        drive.Frames(2);
        var ui = menu.Customizer!;
        // the driving HUD is out of the way while customizing
        Assert.False(hud.HudShown);
        var c = drive.Customizer;
        var pad = new Pad(drive, system);
        Assert.Equal("Paint", pad.Selected);

        pad.Open(ui.paintsButton!, ui.paints!);
        // the colour ring itself takes no pad: its hue slider turns it, Apply records the colour
        pad.Reach("Paint Hue");
        var hue = ui.paints!.GetComponentsInChildren<Slider>(true).First(sl => sl.SceneObject.Name == "Paint Hue");
        float from = hue.Value;
        pad.Press(GamepadButton.DpadRight, 3);
        pad.Reach("Apply colour");
        pad.Press(GamepadButton.South);
        c.GetLoadout().paint.ToHsv(out float h, out float sat, out _);
        Assert.Equal(MathF.Min(from + 0.3f, 1f) % 1f, h, 2);
        Assert.True(sat > 0.5f, $"saturation {sat}");
        pad.Reach("Paint Magenta");
        pad.Press(GamepadButton.South);
        Assert.Equal(new Color(1f, 0f, 1f, 1f), c.GetLoadout().paint);
        // a colour slider takes left and right for its value, a tenth a step
        var before = c.GetLoadout().customizationData!;
        (float green, float blue) = (before.headlightColor.g, before.wheelSmokeColor.b);
        pad.Reach("Headlights G");
        pad.Press(GamepadButton.DpadLeft, 3);
        Assert.Equal(green - 0.3f, c.GetLoadout().customizationData!.headlightColor.g, 3);
        pad.Reach("Tyre smoke B");
        pad.Press(GamepadButton.DpadRight, 2);
        Assert.Equal(MathF.Min(blue + 0.2f, 1f), c.GetLoadout().customizationData!.wheelSmokeColor.b, 3);
        // back goes to the panel's tab first
        pad.Press(GamepadButton.East);
        Assert.Equal("Paint", pad.Selected);
        Assert.True(ui.IsOpen);

        pad.Open(ui.wheelsButton!, ui.wheels!);
        pad.Reach("Mesh 17\"");
        pad.Press(GamepadButton.South);
        Assert.Equal(2, c.WheelManager!.wheelIndex);
        pad.Press(GamepadButton.East);

        pad.Open(ui.customizationButton!, ui.customization!);
        float spring = c.GetLoadout().customizationData!.suspensionSpringForceFront;
        pad.Reach("Spring front");
        pad.Press(GamepadButton.DpadRight, 2);
        Assert.Equal(MathF.Min(spring + 16000f, 90000f), c.GetLoadout().customizationData!.suspensionSpringForceFront, 0);
        pad.Press(GamepadButton.East);
        Assert.Equal("Suspension", pad.Selected);

        pad.Open(ui.upgradesButton!, ui.upgrades!);
        pad.Reach("Handling Upgrade");
        pad.Press(GamepadButton.South, 2);
        Assert.Equal(2, c.UpgradeManager!.HandlingLevel);
        pad.Press(GamepadButton.East);

        pad.Open(ui.spoilersButton!, ui.spoilers!);
        pad.Reach(ui.spoilers!.GetComponentsInChildren<Movra_UI_Spoiler>(true).First(w => w.index == 1).SceneObject.Name);
        pad.Press(GamepadButton.South);
        Assert.Equal(1, c.SpoilerManager!.spoilerIndex);
        pad.Press(GamepadButton.East);

        pad.Open(ui.sirensButton!, ui.sirens!);
        pad.Reach("Police light bar");
        pad.Press(GamepadButton.South);
        Assert.Equal(0, c.SirenManager!.sirenIndex);
        pad.Press(GamepadButton.East);

        pad.Open(ui.decalsButton!, ui.decals!);
        pad.Reach("Place Left", GamepadButton.DpadUp, GamepadButton.DpadRight, GamepadButton.DpadLeft);
        pad.Press(GamepadButton.South);
        pad.Reach("Checker Black");
        pad.Press(GamepadButton.South);
        Assert.Equal(3, c.DecalManager!.index_decalLeft);
        pad.Press(GamepadButton.East);

        pad.Open(ui.neonsButton!, ui.neons!);
        pad.Reach("Neon Pink");
        pad.Press(GamepadButton.South);
        Assert.Equal(1, c.NeonManager!.index);
        pad.Press(GamepadButton.East);

        var stored = JsonRecords.FromJson<Movra_CustomizationLoadout>(store.GetString("Customization_MuscleCar"))!;
        Assert.Equal((2, 2, 1, 0, 3, 1), (stored.wheel, stored.handlingLevel, stored.spoiler, stored.siren, stored.decalIndexLeft, stored.neonIndex));
        Assert.Equal(green - 0.3f, stored.customizationData!.headlightColor.g, 3);

        // back on a tab leaves the screen for the pause menu, still paused
        pad.Press(GamepadButton.East);
        Assert.False(ui.IsOpen);
        Assert.True(menu.IsPaused);
        Assert.True(hud.HudShown);
    }
}
