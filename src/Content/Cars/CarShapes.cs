namespace Content.Cars;

/// <summary>Proportions of the body styles: where the cabin sits and how long it is.</summary>
public static class CarShapes
{
    /// <summary>Width of the hull: the tyres stand a little proud of it so they read from every side.</summary>
    public static float HullWidth(CarDefinition def) =>
        MathF.Min(def.body.width, def.wheels.track + def.wheels.tyreWidth * 0.4f);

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
