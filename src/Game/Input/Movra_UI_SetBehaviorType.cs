/*
 * Routes the drop-down's choice to Movra.SetBehavior and, on each enable, shows the stored index
 * again, or entry 0 while overrideBehavior is off.
 */
using Game.Scene;
using Platform.Core;
using Platform.UI;

namespace Game.Input;

/// <summary>Drop-down that picks the behavior preset by index.</summary>
public class Movra_UI_SetBehaviorType : Component
{
    private Dropdown? _dropdown;

    protected override void OnCreate()
    {
        _dropdown = GetComponent<Dropdown>();
        _dropdown?.OnValueChanged.AddListener(SetBehaviorType);
    }

    protected override void OnEnable()
    {
        var settings = Movra_InputManager.Settings;
        // Set without notifying, so refreshing the display does not itself call SetBehaviorType.
        _dropdown?.SetValueWithoutNotify(settings.overrideBehavior ? settings.behaviorSelectedIndex : 0);
    }

    public void SetBehaviorType(int index) => Movra.SetBehavior(index);
}
