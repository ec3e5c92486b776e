namespace Platform.Raylib;

/// <summary>Something drawn over the 3D frame in screen pixels (UI, developer text), in ascending order.</summary>
public interface IScreenOverlay
{
    int Order { get; }

    void DrawOverlay(int screenWidth, int screenHeight);
}
