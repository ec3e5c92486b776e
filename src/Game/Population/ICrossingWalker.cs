namespace Game.Population;

/// <summary>What a crossing's volume writes into a pedestrian on it.</summary>
public interface ICrossingWalker
{
    /// <summary>Inside a crossing volume.</summary>
    bool INSIDE { get; set; }
    /// <summary>The crossing it stands in shows red for pedestrians.</summary>
    bool RED { get; set; }
    /// <summary>Back to its own gait once it has left the crossing.</summary>
    void ReturnToLastState();
}
