using System.Globalization;

namespace Breachline.Game;

/// <summary>One level of a mission: what the player is told, what it pays, how many kills complete it.</summary>
public class Level
{
    public string objective = "";
    /// <summary>Cash paid into the saved balance on every completion.</summary>
    public int reward;
    /// <summary>Enemy deaths that complete the level.</summary>
    public int target;
    /// <summary>Played with the sniper rifle and without the movement joystick.</summary>
    public bool isSniperLevel;

    public int getTarget() => target;
    public string getObjective() => objective;
    public int getReward() => reward;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"\"{objective}\" (target {target}, reward {reward}{(isSniperLevel ? ", sniper" : "")})");
}

/// <summary>A named, described list of levels in play order.</summary>
public class Mission
{
    public string name = "";
    public string description = "";
    public Level[] Levels = Array.Empty<Level>();

    public string getName() => name;
    public string getDescription() => description;
}
