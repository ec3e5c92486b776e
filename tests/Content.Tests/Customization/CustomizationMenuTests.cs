/*
 * Drives the customization screen with scripted mouse, keyboard and navigation input, and checks
 * the result on the car, in the widgets and in the preference store. Two tests open the screen
 * through the pause menu over a CustomizedCar; another opens it in an otherwise empty scene, where
 * nothing can be customized, and the last checks the colour presets without an engine. Input only
 * takes effect when frames run, so each scripted action is followed by frames before its result is
 * read.
 */
using System.Numerics;
using Game.Customization;
using Game.Shell;
using Game.UI.Customization;
using Platform.Core;
using Platform.Input;
using Platform.Storage;
using Platform.UI;
using Xunit;
using Color = Platform.Maths.Color;

namespace Content.Tests.Customization;

public sealed class CustomizationMenuTests
{
    /// <summary>
    /// Presses at the centre of the target's screen rectangle and lets go one frame later, so the
    /// UI sees button down and button up in separate frames. The target's panel must already be
    /// open and laid out, or the rectangle would not be where the widget is drawn.
    /// </summary>
    private static void Click(CustomizedCar drive, ScriptedPointerSource pointer, Selectable target)
    {
        var r = target.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        pointer.PressMouse(new Vector2(r.x + r.width / 2f, r.y + r.height / 2f));
        drive.Frames(1);
        pointer.ReleaseMouse();
        // a panel opened by the click is laid out in the next frame
        drive.Frames(2);
    }

    /// <summary>
    /// Searches inactive children too, so buttons in closed panels are found; a name that matches
    /// nothing throws from First.
    /// </summary>
    private static Button ButtonNamed(Movra_UI_Customizer ui, string name) =>
        ui.SceneObject.GetComponentsInChildren<Button>(true).First(b => b.SceneObject.Name == name);

    [Fact]
    public void Clicks_in_the_customize_screen_change_the_car_and_escape_goes_back_to_the_pause_menu()
    {
        var pointer = new ScriptedPointerSource(1280, 720);
        var store = PreferenceStore.InMemory();
        using var drive = new CustomizedCar(store, ui: new UiSystem { PointerSource = pointer });
        var menu = PauseMenu.Create();
        drive.Frames(1);
        menu.Customize();
        drive.Frames(2);
        var ui = menu.Customizer!;
        Assert.True(ui.IsOpen);
        Assert.True(ui.paints!.ActiveSelf);

        Click(drive, pointer, ButtonNamed(ui, "Paint Orange"));
        var loadout = drive.Customizer.GetLoadout();
        // the preset orange is opaque: a paint colour never leaves [0, 1]
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), loadout.paint);

        Click(drive, pointer, ui.wheelsButton!);
        Assert.True(ui.wheels!.ActiveSelf);
        Assert.False(ui.paints.ActiveSelf);
        Click(drive, pointer, ButtonNamed(ui, "Mesh 17\""));
        Assert.Equal(2, drive.Customizer.WheelManager!.wheelIndex);

        Click(drive, pointer, ui.decalsButton!);
        // Picking a place only chooses where decals go. Both decals that follow land on the right
        // side, the second replacing the first, so the right index ends at 1 while the front stays
        // at -1.
        Click(drive, pointer, ButtonNamed(ui, "Place Right"));
        Click(drive, pointer, ButtonNamed(ui, "Stripe Blue"));
        Click(drive, pointer, ButtonNamed(ui, "Flame Orange"));
        var decals = drive.Customizer.DecalManager!;
        // the chosen place holds for every later decal until it changes
        Assert.Equal((-1, 1), (decals.index_decalFront, decals.index_decalRight));

        Click(drive, pointer, ui.upgradesButton!);
        // Each click buys one level, so two clicks take the engine from 0 to 2, and the label has
        // to follow.
        Click(drive, pointer, ButtonNamed(ui, "Engine Upgrade"));
        Click(drive, pointer, ButtonNamed(ui, "Engine Upgrade"));
        Assert.Equal(2, drive.Customizer.UpgradeManager!.EngineLevel);
        Assert.Equal("2", ui.SceneObject.GetComponentsInChildren<Text>(true).First(t => t.SceneObject.Name == "Engine Level").Value);

        // Read straight from the store without any save step here, so the clicks themselves must
        // have written the loadout.
        var stored = JsonRecords.FromJson<Movra_CustomizationLoadout>(store.GetString("Customization_MuscleCar"))!;
        Assert.Equal((2, 1, 2), (stored.wheel, stored.decalIndexRight, stored.engineLevel));

        // Escape is held for one frame and released in the next, making a single press: it closes
        // this screen but must not also resume the game.
        drive.Devices.KeyDown(KeyCode.Escape);
        drive.Frames(1);
        drive.Devices.KeyUp(KeyCode.Escape);
        drive.Frames(1);
        Assert.False(ui.IsOpen);
        Assert.True(menu.IsPaused);
    }

    [Fact]
    public void Keyboard_navigation_reaches_and_presses_the_tabs()
    {
        var pointer = new ScriptedPointerSource(1280, 720);
        var nav = new ScriptedNavigationSource();
        using var drive = new CustomizedCar(PreferenceStore.InMemory(), ui: new UiSystem { PointerSource = pointer, NavigationSource = nav });
        var menu = PauseMenu.Create();
        drive.Frames(1);
        menu.Customize();
        drive.Frames(2);
        var ui = menu.Customizer!;
        // The move gets its own frame so that the selection has left the paint tab for the wheels
        // tab before submit presses whatever is selected.
        nav.Move(MoveDirection.Down);
        drive.Frames(1);
        nav.Submit();
        drive.Frames(2);
        Assert.True(ui.wheels!.ActiveSelf);
    }

    [Fact]
    public void Without_a_player_car_every_tab_is_off_and_every_widget_inert()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Movra_UI_Customizer ui = null!;
        // The build callback assigns ui, so it is null until the scene has loaded.
        engine.Scenes.Register("empty", _ => ui = Movra_UI_Customizer.Create());
        engine.LoadScene("empty");
        engine.RunFrame(0.02f);
        ui.Open();
        engine.RunFrame(0.02f);
        Assert.All(new[] { ui.paintsButton, ui.wheelsButton, ui.customizationButton, ui.upgradesButton, ui.spoilersButton, ui.sirensButton, ui.decalsButton, ui.neonsButton },
            b => Assert.False(b!.Interactable));
        // Capture starts after the screen has opened, so only messages caused by the widget calls
        // below count; each must return without throwing or logging.
        using var log = Log.Capture();
        foreach (var w in ui.SceneObject.GetComponentsInChildren<Movra_UI_Wheel>(true)) w.OnClick();
        foreach (var w in ui.SceneObject.GetComponentsInChildren<Movra_UI_Color>(true)) w.OnClick();
        foreach (var w in ui.SceneObject.GetComponentsInChildren<Movra_UI_Upgrade>(true)) w.OnClick();
        foreach (var w in ui.SceneObject.GetComponentsInChildren<Movra_UI_Spoiler>(true)) w.OnClick();
        foreach (var w in ui.SceneObject.GetComponentsInChildren<Movra_UI_Siren>(true)) w.Upgrade();
        foreach (var w in ui.SceneObject.GetComponentsInChildren<Movra_UI_Neon>(true)) w.Upgrade();
        new SceneObject("delete").AddComponent<Movra_UI_DeleteCustomization>().OnClick();
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Every_preset_is_opaque_and_in_range()
    {
        foreach (var p in Enum.GetValues<Movra_UI_Color.PickedColor>())
            Assert.True(Movra_CustomizationLoadout.IsValidColor(Movra_UI_Color.ColorOf(p)) && Movra_UI_Color.ColorOf(p).a == 1f, p.ToString());
        // 42 is outside the defined presets and falls back to fully transparent black, which the
        // alpha check above would reject.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), Movra_UI_Color.ColorOf((Movra_UI_Color.PickedColor)42));
    }
}
