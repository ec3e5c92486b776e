using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Game.Input;

/// <summary>
/// A press-and-hold touch button whose output ramps up while held and falls back when released
/// (throttle, brake, steer left and right, handbrake, NOS).
/// </summary>
// Buttons ramp before the hub combines them and the manager copies the result.
[ExecutionOrder(-120)]
public class Movra_UIController : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The button widget on the same object; a non-interactable button outputs nothing.</summary>
    public Button? button;
    public float input;
    /// <summary>Rise per second while pressed.</summary>
    public float sensitivity = 5f;
    /// <summary>Fall per second while released.</summary>
    public float gravity = 5f;
    public bool isPressing;

    protected override void OnCreate() => button = GetComponent<Button>();

    protected override void OnEnable() => Clear();

    protected override void OnDisable() => Clear();

    public void OnPointerDown(PointerEventData pointer) => isPressing = true;

    public void OnPointerUp(PointerEventData pointer) => isPressing = false;

    protected override void OnFrame()
    {
        if (button != null && !button.IsInteractable())
        {
            Clear();
            return;
        }
        float dt = Time.DeltaTime;
        input += isPressing ? dt * sensitivity : -dt * gravity;
        input = Mathx.Clamp01(input);
    }

    private void Clear()
    {
        isPressing = false;
        input = 0f;
    }
}
