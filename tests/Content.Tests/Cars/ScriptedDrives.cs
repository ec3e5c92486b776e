using Content.Cars;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;

namespace Content.Tests.Cars;

/// <summary>A scripted drive begun in an engine of its own, with the scenes registered (and an audio system when given).</summary>
public static class ScriptedDrives
{
    public static (DriveSession Session, Engine Engine) Start(string scriptJson, AudioSystem? audio = null)
    {
        var script = DriveScript.Parse(scriptJson, out string? error);
        Assert.True(script is not null, error);
        var engine = audio is null ? new Engine(new PhysicsWorld()) : new Engine(new PhysicsWorld(), audio);
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        var session = engine.AddSystem(new DriveSession(script!));
        Assert.Null(session.Begin());
        return (session, engine);
    }
}
