namespace Platform.Core;

/// <summary>Scene loading for game code: by name or build index, replacing the current scene.</summary>
public static class Scenes
{
    public static Scene Active => Engine.Current.ActiveScene;
    public static bool Load(string name) => Engine.Current.LoadScene(name);
    public static bool Load(int buildIndex) => Engine.Current.LoadScene(buildIndex);
    public static void Reload() => Engine.Current.ReloadScene();
}
