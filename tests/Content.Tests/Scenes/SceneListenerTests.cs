/*
 * Loads city scenes that have no player car and checks that an active audio listener sits on the
 * main camera's own object.
 */
using Content;
using Content.Scenes;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;

namespace Content.Tests.Scenes;

public class SceneListenerTests
{
    public static TheoryData<string> Scenes => [CityScene.Name, CityScene.JunctionName, CityScene.JunctionNightName];

    [Theory, MemberData(nameof(Scenes))]
    public void A_scene_without_a_player_car_is_heard_from_its_camera(string scene)
    {
        using var engine = new Engine(new PhysicsWorld(), new AudioSystem());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        Assert.True(engine.LoadScene(scene));
        // One frame is run first so that components have had a chance to start before the listener
        // is looked up.
        engine.RunFrame(1f / 60f);
        var listener = Component.FindObjectOfType<AudioListener>();
        Assert.True(listener != null, $"{scene}: no audio listener");
        Assert.True(listener!.IsActiveAndEnabled);
        // Compares the owning scene objects by identity, so a listener on another object at the
        // same place would still fail. A missing main camera fails here too.
        Assert.True(Platform.Rendering.Camera.main is { } camera && ReferenceEquals(camera.SceneObject, listener.SceneObject),
            $"{scene}: the listener is not on the main camera");
    }
}
