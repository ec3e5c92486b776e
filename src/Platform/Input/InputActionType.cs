namespace Platform.Input;

public enum InputActionType
{
    /// <summary>A continuous value: performed on every change while actuated, canceled back at rest.</summary>
    Value,
    /// <summary>A press: performed when the press point is crossed, canceled on release.</summary>
    Button,
    /// <summary>Performed on every change, including back to rest; never canceled while enabled.</summary>
    PassThrough,
}
