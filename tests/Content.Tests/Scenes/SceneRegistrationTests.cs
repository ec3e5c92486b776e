/*
 * Loads each registered scene in turn on one engine and runs it for half a simulated second, so
 * replacing one scene with the next is exercised along with building it.
 */
using Content;
using Platform.Core;
using Platform.Physics;

namespace Content.Tests.Scenes;

public class SceneRegistrationTests
{
    [Fact]
    public void EveryRegisteredSceneBuildsAndRunsWithoutErrors()
    {
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        Assert.NotNull(engine.Scenes.Find(ContentRegistry.DefaultScene));
        foreach (var def in engine.Scenes.All)
        {
            // Captured per scene, so the errors counted are those of this load and its 30 frames.
            using var log = Log.Capture();
            Assert.True(engine.LoadScene(def.Name));
            for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);
            Assert.Empty(log.AtLeast(LogLevel.Error));
            Assert.NotEmpty(engine.ActiveScene.RootObjects);
        }
    }
}
