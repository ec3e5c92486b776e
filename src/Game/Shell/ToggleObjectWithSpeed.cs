using System.Collections;
using Platform.Core;

namespace Game.Shell;

/// <summary>A button's blinking toggle: the target flips on and off every <see cref="toggleSpeed"/> seconds until clicked again.</summary>
public class ToggleObjectWithSpeed : Component
{
    public SceneObject? targetObject;
    public float toggleSpeed = 0.5f;
    public bool isToggling;

    private Routine? _blink;

    public void OnToggleButtonClick()
    {
        if (isToggling)
        {
            StopRoutine(_blink);
            _blink = null;
            isToggling = false;
            // stopped blinking, the object stays visible
            if (targetObject != null) targetObject.SetActive(true);
            return;
        }
        _blink = StartRoutine(Blink());
    }

    private IEnumerator Blink()
    {
        isToggling = true;
        while (isToggling)
        {
            if (targetObject != null) targetObject.SetActive(!targetObject.ActiveSelf);
            yield return new WaitForSeconds(MathF.Max(0.02f, toggleSpeed));
        }
    }
}
