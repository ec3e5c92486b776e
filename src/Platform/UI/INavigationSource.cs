namespace Platform.UI;

/// <summary>Keyboard and gamepad navigation between selectable widgets.</summary>
public interface INavigationSource
{
    NavigationSample ReadNavigation();
}
