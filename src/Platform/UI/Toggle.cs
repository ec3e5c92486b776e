/*
 * Holds a boolean that a primary click or a submit flips while the widget is interactable; the
 * IsOn setter updates the checkmark first and then raises OnValueChanged, and only for a real
 * change.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>An on/off switch; <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;

    public Graphic? Checkmark { get; set; }

    public AuthoredEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        UpdateCheckmark();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Assigning Checkmark does not refresh it, so one set beforehand is brought in line here.
        UpdateCheckmark();
    }

    private void UpdateCheckmark()
    {
        if (Checkmark != null) Checkmark!.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData pointer)
    {
        if (pointer.IsPrimary && IsInteractable()) IsOn = !IsOn;
    }

    public void OnSubmit()
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}
