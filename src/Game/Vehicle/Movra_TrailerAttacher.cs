namespace Game.Vehicle;

/// <summary>Trailer hitch of a car; its behaviour comes with the trailer work. It may live without a car.</summary>
public class Movra_TrailerAttacher : Movra_Component
{
    /// <summary>The trailer on the hitch, if any.</summary>
    public object? attachedTrailer;
}
