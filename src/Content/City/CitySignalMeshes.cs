using System.Numerics;
using Content.Meshes;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>Shared meshes of the traffic signals: poles with their head housings, and the lamp lenses.</summary>
public static class CitySignalMeshes
{
    public const float PoleHeight = 3.4f;
    /// <summary>Height of the car head's centre.</summary>
    public const float CarHeadHeight = 2.9f;
    public const float PeopleHeadHeight = 2.3f;
    public const float LampSize = 0.22f;
    /// <summary>Vertical distance between the car head's lamps.</summary>
    public const float LampPitch = 0.28f;

    private static readonly Color Housing = new(0.12f, 0.13f, 0.14f);

    private static readonly Lazy<Mesh> _carPole = new(() => Pole(car: true));
    private static readonly Lazy<Mesh> _peoplePole = new(() => Pole(car: false));
    private static readonly Lazy<Mesh> _lamp = new(BuildLamp);

    /// <summary>Pole with a car head (three lamps and an arrow beside them) facing +z.</summary>
    public static Mesh CarPole => _carPole.Value;
    /// <summary>Pole with a two-faced pedestrian head (two lamps on each face, +z and -z).</summary>
    public static Mesh PeoplePole => _peoplePole.Value;
    /// <summary>A square lens, its face toward +z.</summary>
    public static Mesh Lamp => _lamp.Value;

    private static Mesh Pole(bool car)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.09f, PoleHeight, 8, CityPalette.Metal, smooth: true);
        if (car)
        {
            b.AddBox(new Vector3(0, CarHeadHeight, 0), new Vector3(0.36f, 0.95f, 0.26f), Housing);
            b.AddBox(new Vector3(0.33f, CarHeadHeight - LampPitch, 0), new Vector3(0.3f, 0.34f, 0.24f), Housing);
            // visors over the lenses
            for (int i = -1; i <= 1; i++)
                b.AddBox(new Vector3(0, CarHeadHeight + i * LampPitch + 0.13f, 0.17f), new Vector3(0.3f, 0.03f, 0.12f), Housing);
        }
        else b.AddBox(new Vector3(0, PeopleHeadHeight, 0), new Vector3(0.32f, 0.66f, 0.3f), Housing);
        return b.ToMesh(car ? "City_SignalPole_Car" : "City_SignalPole_People");
    }

    private static Mesh BuildLamp()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(LampSize, LampSize, 0.04f), new Color(1f, 1f, 1f));
        return b.ToMesh("City_SignalLamp");
    }

    /// <summary>Where the car head's lamps sit on its pole: green, yellow, red, arrow.</summary>
    public static Vector3 CarLamp(int index) => index switch
    {
        0 => new Vector3(0, CarHeadHeight - LampPitch, 0.14f),
        1 => new Vector3(0, CarHeadHeight, 0.14f),
        2 => new Vector3(0, CarHeadHeight + LampPitch, 0.14f),
        _ => new Vector3(0.33f, CarHeadHeight - LampPitch, 0.13f),
    };

    /// <summary>The pedestrian head's lamps on one face (+1 toward +z, -1 toward -z): green below, red above.</summary>
    public static Vector3 PeopleLamp(bool green, int face) =>
        new(0, PeopleHeadHeight + (green ? -0.15f : 0.15f), face * 0.16f);
}
