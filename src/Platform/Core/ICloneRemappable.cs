namespace Platform.Core;

/// <summary>A value that copies itself when its owner is instantiated, remapping references into the copy.</summary>
public interface ICloneRemappable
{
    object CloneRemapped(Func<object?, object?> remap);
}
