namespace Platform.UI;

public enum NavigationMode
{
    /// <summary>Never reached by navigation.</summary>
    None,
    /// <summary>The nearest selectable in the pressed direction.</summary>
    Automatic,
    /// <summary>Automatic, left and right only.</summary>
    Horizontal,
    /// <summary>Automatic, up and down only.</summary>
    Vertical,
    /// <summary>Only the selectables named in the widget's up, down, left and right fields.</summary>
    Explicit,
}
