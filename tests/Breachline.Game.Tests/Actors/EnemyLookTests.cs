/*
 * Checks that LookOf gives kinds 0 to 2 their own uniform and headgear, and that other numbers
 * wrap round.
 */
namespace Breachline.Game.Tests.Actors;

public class EnemyLookTests
{
    [Fact]
    public void The_three_enemy_kinds_wear_three_different_uniforms_and_headgear()
    {
        var looks = new[] { EnemyBuilder.LookOf(0), EnemyBuilder.LookOf(1), EnemyBuilder.LookOf(2) };
        Assert.Equal(3, looks.Select(l => l.uniform).Distinct().Count());
        Assert.Equal(3, looks.Select(l => l.headgear).Distinct().Count());
        Assert.All(looks, l => Assert.True(l.vest.a > 0.5f, "each wears a chest rig"));
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(5, 2)]
    [InlineData(-1, 2)]
    public void Further_kinds_take_the_uniforms_in_turn(int variant, int same)
    {
        // The turn is three long, below zero too: 5 - 3 = 2 and -1 + 3 = 2.
        Assert.Equal(EnemyBuilder.LookOf(same).uniform, EnemyBuilder.LookOf(variant).uniform);
    }
}
