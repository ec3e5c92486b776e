using System.Numerics;
using Content.Meshes;
using Game.Shell;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Content.Scenes;

/// <summary>
/// The customization showroom: the player's car starts down the hall and drives onto the stand
/// through the entrance volume; the showroom then takes the car, shows it under its own camera with
/// the customization menus, and "Drive out" hands it back. The entrance re-arms 30 m away.
/// </summary>
public static class ShowroomScene
{
    public const string Name = "Showroom";

    public static void Build(Scene scene)
    {
        var stand = ShowroomStage.Build(scene, new Vector3(-4.6f, 1.5f, -5.8f));
        var showroomCamera = scene.Find("Main Camera")!;
        showroomCamera.Name = "Showroom Camera";
        showroomCamera.Tag = "Untagged";
        showroomCamera.SetActive(false);

        var entrance = new SceneObject("Showroom Entrance");
        entrance.Transform.Position = new Vector3(0f, 1f, -6f);
        var volume = new SceneObject("Entrance Volume", entrance.Transform);
        volume.Transform.LocalPosition = Vector3.Zero;
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(6f, 2f, 1.5f);
        var trigger = entrance.AddComponent<Movra_CustomizationTrigger>();
        trigger.trigger = volume;
        EntranceMarker(entrance.Transform);

        var showroom = new SceneObject("Showroom").AddComponent<Movra_CustomizationDemo>();
        showroom.showroomCamera = showroomCamera;
        showroom.location = stand;
        showroom.modificationCanvas = Menus(showroom);

        // the car starts down the hall, facing the stand
        PlayerSession.Add(new Vector3(0f, 0.6f, -24f), Quaternion.Identity);
    }

    // a glowing arrow over the entrance that turns with the camera, so the player sees where to drive
    private static void EntranceMarker(Transform entrance)
    {
        var marker = new SceneObject("Entrance Marker", entrance);
        marker.Transform.LocalPosition = new Vector3(0f, 2.8f, 0f);
        marker.Transform.LocalScale = new Vector3(1.6f);
        marker.AddComponent<Game.UI.Movra_UI_3DText>();
        var glow = new Material(ShaderKind.Lit, "Entrance Marker") { color = new Color(1f, 0.62f, 0.12f) };
        glow.EnableKeyword(Material.EmissionKeyword);
        glow.SetColor(Material.EmissionColor, new Color(1f, 0.55f, 0.1f));
        Part(marker.Transform, "Shaft", Shapes.Box(new Vector3(0.22f, 0.7f, 0.04f)), glow, new Vector3(0f, 0.45f, 0f), 0f);
        Part(marker.Transform, "Head", Shapes.Box(new Vector3(0.5f, 0.5f, 0.04f)), glow, new Vector3(0f, 0f, 0f), 45f);
    }

    private static void Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, float rollDegrees)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    // the customization menus' place: what the showroom offers in this build, and the way out
    private static SceneObject Menus(Movra_CustomizationDemo showroom)
    {
        var canvas = MenuScreens.Canvas("Customization Canvas");
        var panel = UiBuilder.CreatePanel(canvas.Transform, name: "Panel");
        panel.Rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(380, 330));
        MenuScreens.Title(panel.Transform, "Showroom", 32, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(340, 44));
        var menus = Game.UI.Customization.Movra_UI_Customizer.Create();
        // the menus take the panel's place while they are open
        menus.Closed = () => panel.SceneObject.SetActive(true);
        MenuScreens.Button(panel.Transform, "Customize", new Vector2(0.5f, 0.5f), new Vector2(0, 40), () =>
        {
            panel.SceneObject.SetActive(false);
            menus.Open();
        }, 240);
        MenuScreens.Button(panel.Transform, "Drive out", new Vector2(0.5f, 0f), new Vector2(0, 100), showroom.DisableCustomization, 240);
        MenuScreens.Button(panel.Transform, "Back to the city", new Vector2(0.5f, 0f), new Vector2(0, 30), () => Platform.Core.Scenes.Load(PlayableCityScene.Name), 240);
        canvas.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }
}
