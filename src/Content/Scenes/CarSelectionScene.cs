/*
 * Builds the two menu screens around one shared showroom. BuildTitle and BuildSelection both call
 * Stage first, which registers the car templates, builds the stand and attaches the selection
 * component that owns the list of cars. Each then lays its own canvas over the stage and wires the
 * buttons. Control moves between the screens by loading scenes by name, while the car buttons call
 * the selection component directly.
 */
using System.Numerics;
using Content.Cars;
using Game.Scene;
using Game.Shell;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.Assets;
using Platform.UI;

namespace Content.Scenes;

/// <summary>
/// The title screen and the car-selection screen, both on the showroom stage. The title shows the
/// stored car turning behind the menu; the selection steps through every car of the list and
/// drives off into the district with the chosen one.
/// </summary>
public static class CarSelectionScene
{
    public const string TitleName = "Title";
    public const string Name = "Selection";

    /// <summary>
    /// Only the turn speed is set on the selection component here. No button steps through the cars
    /// and no handler listens for a change, so the stage serves as a backdrop.
    /// </summary>
    public static void BuildTitle(Scene scene)
    {
        var stage = Stage(scene, new Vector3(-5.2f, 1.6f, -6.4f), out var selection);
        selection.turnSpeed = 12f;
        var canvas = MenuScreens.Canvas("Title Screen");
        var shade = UiBuilder.CreateImage(canvas.Transform, new Color(0, 0, 0, 0.35f), name: "Shade");
        shade.PointerTarget = false;
        // The shade is anchored to the left edge over the full canvas height, so it is a strip 460
        // units wide. The title, subtitle and buttons are its children and are placed relative to
        // it.
        shade.Rect.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(460, 0));
        MenuScreens.Title(shade.Transform, "MOVRA CITY", 64, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(440, 76));
        var sub = UiBuilder.CreateText(shade.Transform, "a city to drive", 22, TextAnchor.MiddleCenter, UiTheme.Default.MutedText, "Subtitle");
        sub.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -215), new Vector2(400, 30));
        // The full name is needed because inside this namespace the bare word Scenes resolves to
        // the namespace Content.Scenes, not to the class that loads scenes.
        var drive = MenuScreens.Button(shade.Transform, "Drive", new Vector2(0.5f, 0.5f), new Vector2(0, -10), () => Platform.Core.Scenes.Load(Name), 260);
        MenuScreens.Button(shade.Transform, "Settings", new Vector2(0.5f, 0.5f), new Vector2(0, -80), () => SettingsScreen.Open(), 260);
        MenuScreens.Button(shade.Transform, "Demo", new Vector2(0.5f, 0.5f), new Vector2(0, -150), () => Platform.Core.Scenes.Load(DemoScene.Name), 260);
        MenuScreens.Button(shade.Transform, "Quit", new Vector2(0.5f, 0.5f), new Vector2(0, -220), () => Platform.Services.PlatformServices.Quit(), 260);
        MenuScreens.Focus(drive, null);
        _ = stage;
    }

    public static void BuildSelection(Scene scene)
    {
        Stage(scene, new Vector3(-4.6f, 1.5f, -5.8f), out var selection);
        // This must name a registered scene, as it is where the selection goes on to after the
        // Drive button.
        selection.nextScene = PlayableCityScene.Name;
        var canvas = MenuScreens.Canvas("Selection Screen");
        MenuScreens.Title(canvas.Transform, "Choose your car", 40, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(600, 60));
        var plate = UiBuilder.CreatePanel(canvas.Transform, name: "Name Plate");
        plate.PointerTarget = false;
        plate.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(360, 74));
        var name = UiBuilder.CreateText(plate.Transform, "", 30, TextAnchor.MiddleCenter, Color.White, "Car Name");
        name.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(340, 40));
        var count = UiBuilder.CreateText(plate.Transform, "", 18, TextAnchor.MiddleCenter, UiTheme.Default.MutedText, "Car Count");
        count.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(300, 24));
        var names = CarLibrary.CarNames;
        // Both labels are created empty and get their text only when Shown is raised. The index
        // counts from zero, so index 2 of 9 names reads "3 of 9"; an index past the end blanks the
        // name instead of throwing.
        selection.Shown += i =>
        {
            name.Value = i < names.Count ? names[i] : "";
            count.Value = $"{i + 1} of {names.Count}";
        };
        MenuScreens.Button(canvas.Transform, "< Previous", new Vector2(0.5f, 0f), new Vector2(-250, 60), selection.PreviousVehicle, 200);
        var drive = MenuScreens.Button(canvas.Transform, "Drive", new Vector2(0.5f, 0f), new Vector2(0, 60), selection.SelectVehicle, 240);
        MenuScreens.Button(canvas.Transform, "Next >", new Vector2(0.5f, 0f), new Vector2(250, 60), selection.NextVehicle, 200);
        MenuScreens.Button(canvas.Transform, "Back", new Vector2(0f, 1f), new Vector2(100, -50), () => Platform.Core.Scenes.Load(TitleName), 140);
        // Cancel is given the same action as the Back button, so keep the two in step.
        MenuScreens.Focus(drive, () => Platform.Core.Scenes.Load(TitleName));
        // the advert break of a return from the drive
        var ads = new SceneObject("Ads");
        ads.AddComponent<AdsInitializer>();
        ads.AddComponent<InterstitialAds>();
        ads.AddComponent<AdBreak>();
    }

    private static Transform Stage(Scene scene, Vector3 cameraOffset, out Movra_CarSelectionExample selection)
    {
        // Registration has to come before the loop below, which looks each car up by its template
        // name.
        CarLibrary.RegisterTemplates(Engine.Current);
        var stand = ShowroomStage.Build(scene, cameraOffset);
        selection = stand.SceneObject.AddComponent<Movra_CarSelectionExample>();
        selection.spawnPosition = stand;
        foreach (var carName in CarLibrary.CarNames)
        {
            // A name without a template, or a template without a car controller, is left out of
            // the selectable vehicles.
            var template = Templates.Get(carName)?.GetComponent<Movra_CarController>();
            if (template != null) selection.vehicles.Add(template);
        }
        return stand;
    }
}
