namespace Game.AI;

/// <summary>What a computer driver drives toward.</summary>
public enum NavigationMode
{
    FollowWaypoints = 0,
    ChaseTarget = 1,
    FollowTarget = 2,
    Off = 3,
}
