using Platform.Core;

namespace Content.City;

/// <summary>What <see cref="CityDistrict.Build"/> made: the root object, the layout it realised, its materials and its day/night switch.</summary>
public sealed record CityDistrictResult(SceneObject Root, CityLayout Layout, CityPalette Palette, CityLighting Lighting);
