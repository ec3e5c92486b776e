namespace Platform.UI;

/// <summary>Receives the confirm key or button while its object (or a descendant) is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
