using Platform.Core;
using Platform.Rendering;

namespace Game.Shell;

/// <summary>Selects one of its skies as the scene's sky and refreshes the environment lighting.</summary>
public class SkyboxSwitcher : Component
{
    public Material[] skyboxes = [];

    public void SetSkybox(int index)
    {
        if (index < 0 || index >= skyboxes.Length)
        {
            Log.Warning("Неверный индекс Skybox!");
            return;
        }
        var sky = RenderWorld.Of(SceneObject.Scene).Sky;
        sky.skyMaterial = skyboxes[index];
        sky.RefreshEnvironment();
    }
}
