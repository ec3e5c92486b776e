namespace Content.Cars;

/// <summary>Proportions of the body styles: where the cabin sits and how long it is.</summary>
public static class CarShapes
{
    /// <summary>Width of the hull: the tyres stand a little proud of it so they read from every side.</summary>
    public static float HullWidth(CarDefinition def) =>
        MathF.Min(def.body.width, def.wheels.track + def.wheels.tyreWidth * 0.4f);

    /// <summary>
    /// Half the cabin's width at a point of its length: <paramref name="rake"/> is 0 at the windscreen's
    /// foot and the rear window's, 1 in the middle, where the cabin is widest.
    /// </summary>
    public static float CabinHalfWidth(CarDefinition def, float rake) => HullWidth(def) / 2f * 0.84f * (0.92f + 0.08f * rake);

    /// <summary>Width of the bonnet: narrower than the windscreen's foot, so the dashboard hides its rear edge from the driver.</summary>
    public static float BonnetWidth(CarDefinition def) => HullWidth(def) * 0.74f;

    /// <summary>Car-space z of the windscreen's foot, the cabin's front end.</summary>
    public static float WindscreenZ(CarDefinition def) => CabinCenterZ(def) + CabinLength(def) / 2f;

    public static float CabinLength(CarDefinition def) => def.body.shape switch
    {
        "hatch" => def.body.length * 0.55f,
        "coupe" => def.body.length * 0.42f,
        "muscle" => def.body.length * 0.40f,
        "pickup" => def.body.length * 0.30f,
        _ => def.body.length * 0.48f,
    };

    public static float CabinCenterZ(CarDefinition def) => def.body.shape switch
    {
        "hatch" => -def.body.length * 0.12f,
        "coupe" => -def.body.length * 0.08f,
        "muscle" => -def.body.length * 0.10f,
        "pickup" => def.body.length * 0.08f,
        _ => -def.body.length * 0.04f,
    };
}
