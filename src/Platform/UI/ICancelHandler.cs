namespace Platform.UI;

/// <summary>Receives the back key or button while its object (or a descendant) is selected.</summary>
public interface ICancelHandler
{
    void OnCancel();
}
