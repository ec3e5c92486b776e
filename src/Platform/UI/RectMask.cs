using Platform.Core;

namespace Platform.UI;

/// <summary>Clips drawing and pointer hits of everything below to this element's screen rectangle.</summary>
public sealed class RectMask : Component
{
}
