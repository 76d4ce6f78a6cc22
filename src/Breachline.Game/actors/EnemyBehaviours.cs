namespace Breachline.Game;

/// <summary>What an enemy does before it is alerted.</summary>
public enum StartBehave
{
    /// <summary>Stands still.</summary>
    IDLE = 0,
    /// <summary>Patrols its waypoints at walking speed.</summary>
    WALKER = 1,
}

/// <summary>What an enemy does once alerted.</summary>
public enum AlertBehave
{
    /// <summary>Runs from waypoint to waypoint, firing at each.</summary>
    WAYPOINTS = 0,
    /// <summary>Chases the player and fires when close.</summary>
    FOLLOWER = 1,
}
