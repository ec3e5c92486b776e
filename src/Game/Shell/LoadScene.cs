using Platform.Core;

namespace Game.Shell;

/// <summary>Loads a scene by its build number, replacing the current one (bound to buttons).</summary>
public class LoadScene : Component
{
    public bool OpenLevel(int indexLvl)
    {
        var engine = SceneObject.Scene.Engine ?? Engine.Current;
        if (indexLvl < 0 || indexLvl >= engine.Scenes.All.Count)
        {
            Log.Warning($"There is no scene with build number {indexLvl}.");
            return false;
        }
        return engine.LoadScene(indexLvl);
    }
}
