using Platform.Core;

namespace Platform.UI;

/// <summary>Fades, disables or makes pointer-transparent a whole subtree. Nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Platform.Maths.Mathx.Clamp01(value); }

    /// <summary>When clear, selectables below cannot be used (they show their disabled tint).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When clear, graphics below are not hit by pointers (pointers fall through to what is beneath).</summary>
    public bool BlocksPointers { get; set; } = true;

    /// <summary>When set, groups above this one are not taken into account.</summary>
    public bool IgnoreParentGroups { get; set; }
}
