namespace Content.Cars;

/// <summary>Proportions of the body styles: where the cabin sits and how long it is.</summary>
public static class CarShapes
{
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
