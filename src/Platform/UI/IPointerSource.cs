namespace Platform.UI;

/// <summary>Where the UI reads pointers from: mouse and touch devices, or a script in tests.</summary>
public interface IPointerSource
{
    /// <summary>The screen size in pixels that pointer positions refer to.</summary>
    System.Numerics.Vector2 ScreenSize { get; }

    /// <summary>Appends this frame's pointers.</summary>
    void ReadPointers(List<PointerSample> pointers);
}
