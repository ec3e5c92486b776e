using Platform.Core;

namespace Game.Shell;

/// <summary>Keeps its button shown: activates its own object when started.</summary>
public class KeepButtonActive : Component
{
    protected override void OnStart() => SceneObject.SetActive(true);
}
