using Platform.Maths;

namespace Platform.Services;

/// <summary>One interstitial of the game's own: a headline, a line of text and a colour.</summary>
public sealed record HouseAd(string Headline, string Body, Color Accent);
