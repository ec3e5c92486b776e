namespace Game.Vehicle;

/// <summary>The torque record handed from one drivetrain stage to the next.</summary>
[Serializable]
public sealed class Movra_Output
{
    /// <summary>Torque in newton-metres.</summary>
    public float NM;
}
