namespace Platform.UI;

/// <summary>Menu navigation this frame: a step in a direction (with key repeat), confirm, back.</summary>
public readonly record struct NavigationSample(MoveDirection Move, bool Submit, bool Cancel);
