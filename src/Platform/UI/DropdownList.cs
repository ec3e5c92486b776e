using Platform.Core;

namespace Platform.UI;

/// <summary>The root of an open drop-down list: back closes it.</summary>
public sealed class DropdownList : Component, ICancelHandler
{
    public Dropdown? Owner { get; set; }

    public void OnCancel() => Owner?.Hide();
}
