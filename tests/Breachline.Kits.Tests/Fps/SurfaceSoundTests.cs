/*
 * Checks how a collider is turned into a surface kind, and that steps and landings sound of that
 * kind. The first tests ask Surfaces directly by name or collider; the later ones walk a player
 * over named boxes and read the clip names from Audio.Plays. These tests lay their own ground
 * instead of calling Floor, because the name of the ground is what decides the sound.
 * ClipPickerTests covers the choice of one clip from a set without repeating the last, and needs
 * no player.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class SurfaceSoundTests : PlayerTest
{
    /// <summary>
    /// Case does not matter, a hyphen separates words as a space does ("container-red"), and a
    /// plural such as "Barrels" still counts.
    /// </summary>
    [Theory]
    [InlineData("Map dirt", SurfaceKind.Dirt)]
    [InlineData("Yard Sand", SurfaceKind.Dirt)]
    [InlineData("Prop Sandbag", SurfaceKind.Dirt)]
    [InlineData("Map concrete", SurfaceKind.Concrete)]
    [InlineData("Map brick", SurfaceKind.Concrete)]
    [InlineData("Map asphalt", SurfaceKind.Concrete)]
    [InlineData("Map metal", SurfaceKind.Metal)]
    [InlineData("Map container-red", SurfaceKind.Metal)]
    [InlineData("Prop Car", SurfaceKind.Metal)]
    [InlineData("Barrels", SurfaceKind.Metal)]
    [InlineData("Map crate", SurfaceKind.Wood)]
    [InlineData("Planks", SurfaceKind.Wood)]
    [InlineData("Prop Pallet", SurfaceKind.Wood)]
    public void A_name_that_speaks_of_a_surface_picks_it(string name, SurfaceKind kind) =>
        Assert.Equal(kind, Surfaces.FromName(name));

    /// <summary>
    /// "Carpet" begins with "car" and "Scarf" has it in the middle, yet neither is metal, though
    /// "Prop Car" is. An empty or null name gives null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("Floor")]
    [InlineData("Carpet")]
    [InlineData("Scarf")]
    [InlineData("")]
    [InlineData(null)]
    public void A_name_that_only_contains_a_surface_word_inside_another_word_picks_nothing(string name) =>
        Assert.Null(Surfaces.FromName(name));

    [Fact]
    public void A_surface_tag_wins_over_the_name_a_hit_zone_is_flesh_and_an_unknown_collider_is_concrete()
    {
        // The name alone would give dirt, so the metal result can come from nothing but the tag.
        var tagged = Box("Map dirt", Vector3.Zero, Vector3.One);
        tagged.gameObject.AddComponent<SurfaceMaterial>().kind = SurfaceKind.Metal;
        var body = Box("Chest", new Vector3(5f, 0f, 0f), Vector3.One);
        body.gameObject.AddComponent<Zone>();
        var plain = Box("Block", new Vector3(10f, 0f, 0f), Vector3.One);

        Assert.Equal(SurfaceKind.Metal, Surfaces.Of(tagged));
        Assert.Equal(SurfaceKind.Flesh, Surfaces.Of(body));
        Assert.Equal(SurfaceKind.Concrete, Surfaces.Of(plain));
        // A missing collider falls back to concrete, like one with an unknown name, so callers get
        // a usable kind either way.
        Assert.Equal(SurfaceKind.Concrete, Surfaces.Of(null));
    }

    /// <summary>
    /// Its methods stay empty because Surfaces.Of needs no more than the presence of an IHitZone on
    /// the collider's object.
    /// </summary>
    sealed class Zone : Behaviour, IHitZone
    {
        public void ApplyDamage(float dmg, Vector3 dir) { }
        public void setAlerted() { }
    }

    [Theory]
    [InlineData("Map dirt", "StepDirt", "LandDirt")]
    [InlineData("Map concrete", "StepConcrete", "LandConcrete")]
    [InlineData("Map metal", "StepMetal", "LandMetal")]
    [InlineData("Map wood", "StepWood", "LandWood")]
    public void Steps_and_the_landing_after_a_jump_sound_of_the_ground_under_the_feet(string ground, string steps, string landing)
    {
        Box(ground, new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        BuildPlayer();
        Input.moveY = 1f;
        Seconds(2f);
        var walked = Audio.Plays.Where(p => p.Source == Rig.root.name).Select(p => p.Clip).ToList();
        // Assert.All passes on an empty list, so this line makes sure that there were steps to
        // check.
        Assert.NotEmpty(walked);
        Assert.All(walked, c => Assert.StartsWith(steps, c));

        Input.jumpPress = true;
        Frame();
        // The jump starts in the frame before; 1.5 s leave time to rise and come down again.
        Seconds(1.5f);
        Assert.Contains(landing, Audio.Plays.Select(p => p.Clip));
    }

    [Fact]
    public void Walking_from_one_surface_onto_another_changes_the_steps()
    {
        // Concrete covers z -4 to 4 and metal z 4 to 12, so at walking speed 4 the player crosses
        // over after about a second.
        Box("Map concrete", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 8f));
        Box("Map metal", new Vector3(0f, -0.5f, 8f), new Vector3(20f, 1f, 8f));
        BuildPlayer();
        Input.moveY = 1f;
        Seconds(4f);
        var steps = Audio.Plays.Select(p => p.Clip).Where(c => c.StartsWith("Step")).ToList();
        int firstMetal = steps.FindIndex(c => c.StartsWith("StepMetal"));
        // FindIndex gives -1 without any metal step and 0 if the first step is metal. Above 0
        // therefore means that both surfaces were heard, concrete first.
        Assert.True(firstMetal > 0, string.Join(", ", steps));
        Assert.All(steps.Take(firstMetal), c => Assert.StartsWith("StepConcrete", c));
        // Together with the line before, this proves a single change: no concrete step comes after
        // the first metal one.
        Assert.All(steps.Skip(firstMetal), c => Assert.StartsWith("StepMetal", c));
    }

    [Fact]
    public void Crouching_steps_are_fewer_and_quieter_than_running_ones()
    {
        Box("Map wood", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        BuildPlayer();
        Input.moveY = 1f;
        Input.crouchHold = true;
        Seconds(1f);
        // The second before this lets the posture and speed settle. Skipping the plays logged so
        // far leaves the steps of the next three seconds, the same span that is used for running.
        int before = Audio.Plays.Count;
        Seconds(3f);
        var crouched = Audio.Plays.Skip(before).Where(p => p.Clip.StartsWith("Step")).ToList();
        Input.crouchHold = false;
        Input.sprintHold = true;
        Seconds(1f);
        before = Audio.Plays.Count;
        Seconds(3f);
        var ran = Audio.Plays.Skip(before).Where(p => p.Clip.StartsWith("Step")).ToList();

        Assert.NotEmpty(crouched);
        Assert.True(ran.Count > crouched.Count, $"crouched {crouched.Count}, ran {ran.Count}");
        Assert.True(ran.Average(p => p.Volume) > crouched.Average(p => p.Volume) * 1.5f);
    }
}

public class ClipPickerTests
{
    /// <summary>
    /// The clips hold eight silent samples and differ by object and name, which is all that the
    /// picker tests compare.
    /// </summary>
    static AudioClip[] Clips(int n) => Enumerable.Range(0, n).Select(i => AudioClip.Create("c" + i, new float[8])).ToArray();

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_same_clip_never_comes_twice_in_a_row_and_every_clip_comes_up(int count)
    {
        var set = Clips(count);
        var picker = new ClipPicker();
        // A fixed starting state makes the 300 picks the same from run to run, so the check that
        // all clips come up cannot fail by chance.
        SoundDice.InitState(3);
        var picks = Enumerable.Range(0, 300).Select(_ => picker.Next(set)).ToList();

        // With two clips this forces a strict alternation.
        for (int i = 1; i < picks.Count; i++) Assert.NotSame(picks[i - 1], picks[i]);
        Assert.Equal(count, picks.Distinct().Count());
    }

    /// <summary>
    /// The rolls include both ends of the usual range and values outside it. A roll of 1 would
    /// index one past the end if simply multiplied by the length, and NaN has no place in the set
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.9999f)]
    [InlineData(1f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void Any_roll_even_out_of_range_picks_a_clip_other_than_the_last(float roll)
    {
        var set = Clips(3);
        var picker = new ClipPicker();
        // The given roll fixes the first pick, so the second has a known last clip to avoid.
        var first = picker.Next(set, 0.2f);
        var next = picker.Next(set, roll);
        Assert.Contains(next, set);
        Assert.NotSame(first, next);
    }

    [Fact]
    public void A_set_of_one_gives_its_clip_every_time_and_an_empty_set_nothing()
    {
        var one = Clips(1);
        var picker = new ClipPicker();
        Assert.Same(one[0], picker.Next(one));
        // With a single clip the rule against repeats has to give way, or there would be nothing
        // left to play.
        Assert.Same(one[0], picker.Next(one));
        Assert.Null(picker.Next(Array.Empty<AudioClip>()));
        Assert.Null(picker.Next(null));
    }
}
