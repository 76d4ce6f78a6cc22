using Breachline.Engine.Settings;

namespace Breachline.Game;

/// <summary>
/// How hard the enemies fight: multipliers of each level's own values, so the content stays the one source
/// of its numbers. <see cref="damage"/> scales the damage of a shot, <see cref="accuracy"/> the chance that a
/// shot along a clear line lands, <see cref="reaction"/> the enemy's times to react (its delay after the alert
/// and its time between shots): above 1 is slower.
/// </summary>
public readonly record struct Difficulty(string name, float damage, float accuracy, float reaction)
{
    public static readonly Difficulty Easy = new("easy", 0.6f, 0.75f, 1.4f);
    public static readonly Difficulty Normal = new("normal", 1f, 1f, 1f);
    public static readonly Difficulty Hard = new("hard", 1.35f, 1.2f, 0.8f);

    /// <summary>The setting of that name; anything unknown plays as normal.</summary>
    public static Difficulty Of(string name) => name switch
    {
        "easy" => Easy,
        "hard" => Hard,
        _ => Normal,
    };

    /// <summary>The player's current choice, read at the moment of use.</summary>
    public static Difficulty Current => Of(PlayerOptions.Current?.difficulty);
}
